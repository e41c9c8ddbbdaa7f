using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Koril.Desktop.Rendering;

/// <summary>
/// A multisampled picture for the 3D view, resolved into an ordinary render texture that the screen pass reads.
/// The window's own back buffer is not multisampled: the 3D view is drawn elsewhere and only the full-screen
/// copy and the UI reach it, so samples there would smooth nothing. Raylib has no multisampled storage of its
/// own; the few GL calls it lacks are looked up in the system's GL library, and where they are missing
/// <see cref="TryCreate"/> gives null and the view is drawn without.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058;
    private const uint GlDepthComponent24 = 0x81A6;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;

    private static Functions? functions;
    private static bool looked;

    private readonly Functions gl;
    private readonly uint framebuffer;
    private readonly uint colour;
    private readonly uint depth;
    private bool disposed;

    private MultisampleTarget(Functions gl, uint framebuffer, uint colour, uint depth, int width, int height, int samples)
    {
        this.gl = gl;
        this.framebuffer = framebuffer;
        this.colour = colour;
        this.depth = depth;
        Width = width;
        Height = height;
        Samples = samples;
    }

    public int Width { get; }

    public int Height { get; }

    public int Samples { get; }

    /// <summary>What <see cref="Raylib.BeginTextureMode"/> needs to draw into this picture (its size and framebuffer).</summary>
    public RenderTexture2D AsRenderTexture => new()
    {
        Id = framebuffer,
        Texture = new Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>A picture of the given size and sample count, or null where GL cannot make one.</summary>
    public static MultisampleTarget? TryCreate(int width, int height, int samples)
    {
        if (Load() is not { } gl) return null;
        Rlgl.DrawRenderBatchActive();
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return null;
        uint* buffers = stackalloc uint[2];
        gl.GenRenderbuffers(2, buffers);
        gl.BindRenderbuffer(GlRenderbuffer, buffers[0]);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        gl.BindRenderbuffer(GlRenderbuffer, buffers[1]);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, samples, GlDepthComponent24, width, height);
        gl.BindRenderbuffer(GlRenderbuffer, 0);
        Rlgl.FramebufferAttach(framebuffer, buffers[0], FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(framebuffer, buffers[1], FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var target = new MultisampleTarget(gl, framebuffer, buffers[0], buffers[1], width, height, samples);
        if (Rlgl.FramebufferComplete(framebuffer)) return target;
        target.Dispose();
        return null;
    }

    /// <summary>Averages the samples into <paramref name="resolved"/>, a render texture of the same size.</summary>
    public void ResolveInto(RenderTexture2D resolved)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, resolved.Id);
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit, GlNearest);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        uint* buffers = stackalloc uint[2];
        buffers[0] = colour;
        buffers[1] = depth;
        gl.DeleteRenderbuffers(2, buffers);

        // Raylib's unload also deletes a renderbuffer it finds as the depth attachment: detach both first.
        Rlgl.FramebufferAttach(framebuffer, 0, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(framebuffer, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.UnloadFramebuffer(framebuffer);
    }

    private static Functions? Load()
    {
        if (looked) return functions;
        looked = true;
        var find = Finder();
        if (find == null) return null;
        var gen = find("glGenRenderbuffers");
        var bind = find("glBindRenderbuffer");
        var storage = find("glRenderbufferStorageMultisample");
        var delete = find("glDeleteRenderbuffers");
        var blit = find("glBlitFramebuffer");
        if (gen == 0 || bind == 0 || storage == 0 || delete == 0 || blit == 0) return null;
        functions = new Functions(
            (delegate* unmanaged<int, uint*, void>)gen,
            (delegate* unmanaged<uint, uint, void>)bind,
            (delegate* unmanaged<uint, int, uint, int, int, void>)storage,
            (delegate* unmanaged<int, uint*, void>)delete,
            (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit);
        return functions;
    }

    // GL 3 entry points come from the context's own loader: GLX on Linux, WGL on Windows. Raylib's window is made
    // through one of these, so a pointer found there belongs to the context it made.
    private static Func<string, nint>? Finder()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out var libGl)
            && NativeLibrary.TryGetExport(libGl, "glXGetProcAddressARB", out var glx))
        {
            var getProc = (delegate* unmanaged<byte*, nint>)glx;
            return name => Lookup(getProc, name);
        }

        if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out var opengl)
            && NativeLibrary.TryGetExport(opengl, "wglGetProcAddress", out var wgl))
        {
            var getProc = (delegate* unmanaged<byte*, nint>)wgl;
            return name => Lookup(getProc, name);
        }

        return null;
    }

    private static nint Lookup(delegate* unmanaged<byte*, nint> getProc, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            var found = getProc(p);

            // WGL may answer small sentinel values instead of null for names it does not know.
            return found is > 3 or < -1 ? found : 0;
        }
    }

    private sealed class Functions(
        delegate* unmanaged<int, uint*, void> genRenderbuffers,
        delegate* unmanaged<uint, uint, void> bindRenderbuffer,
        delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample,
        delegate* unmanaged<int, uint*, void> deleteRenderbuffers,
        delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer)
    {
        public void GenRenderbuffers(int n, uint* ids) => genRenderbuffers(n, ids);

        public void BindRenderbuffer(uint target, uint id) => bindRenderbuffer(target, id);

        public void RenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height) =>
            renderbufferStorageMultisample(target, samples, format, width, height);

        public void DeleteRenderbuffers(int n, uint* ids) => deleteRenderbuffers(n, ids);

        // Raylib-cs binds raylib's own blit without its arguments, so GL's is called directly.
        public void BlitFramebuffer(int x0, int y0, int x1, int y1, int toX0, int toY0, int toX1, int toY1, uint mask, uint filter) =>
            blitFramebuffer(x0, y0, x1, y1, toX0, toY0, toX1, toY1, mask, filter);
    }
}
