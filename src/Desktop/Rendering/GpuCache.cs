/*
 * Turns engine meshes and textures into raylib ones on demand and keeps them between frames. A
 * draw asks GetMesh or GetTexture, which uploads what is missing or out of date and stamps the
 * entry with the shared frame counter; BeginFrame advances that counter and now and then sweeps
 * out entries with old stamps. GpuMesh does the mesh work, cutting each sub-mesh into chunks that
 * 16-bit indices can address. Uploads and unloads go through raylib, so its window must be open
 * for them, Dispose included.
 */
using Koril.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PlatformMesh = Koril.Platform.Rendering.Mesh;
using PlatformTexture = Koril.Platform.Rendering.Texture;
using PlatformTextureFilter = Koril.Platform.Rendering.TextureFilter;
using PlatformTextureWrap = Koril.Platform.Rendering.TextureWrap;

namespace Koril.Desktop.Rendering;

/// <summary>
/// Owns every mesh and texture uploaded to the GPU, keyed by the engine object: uploads on first use, uploads
/// again when the object's version moves, lets go of what has not been drawn for a while, and unloads each
/// exactly once. Nothing else in the backend loads or unloads these.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    // Raylib meshes index with 16 bits: bigger meshes are split into chunks of at most this many vertices.
    private const int MaxChunkVertices = 65535;
    /// <summary>
    /// Both the gap between sweeps and the idle age that drops an entry, so an unused upload lives
    /// 600 to 1199 frames after its last use: stamped at 600 it goes at 1200, but stamped at 601 it
    /// is only 599 old then and stays until 1800.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<PlatformMesh, GpuMesh> meshes = new();
    private readonly Dictionary<PlatformTexture, GpuTexture> textures = new();
    private readonly Log log;
    private long frame;

    public GpuCache(Log log) => this.log = log;

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count;

    /// <summary>Marks a new frame; every so often drops uploads nobody drew lately (meshes of a scene left behind).</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        // Removing the current entry inside the loop is allowed: Dictionary.Remove leaves its
        // running enumerators valid.
        foreach (var (key, value) in meshes)
        {
            if (frame - value.LastUsed < EvictAfterFrames) continue;
            value.Unload();
            meshes.Remove(key);
        }

        foreach (var (key, value) in textures)
        {
            if (frame - value.LastUsed < EvictAfterFrames) continue;
            UnloadTexture(value.Texture);
            textures.Remove(key);
        }
    }

    public GpuMesh GetMesh(PlatformMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
            gpu.Upload(mesh);
        }
        else if (gpu.Version != mesh.Version)
        {
            // The old chunks go first, because Upload only appends to the chunk lists. The
            // comparison is for a different version, not a higher one.
            gpu.Unload();
            gpu.Upload(mesh);
        }

        gpu.LastUsed = frame;
        return gpu;
    }

    /// <summary>
    /// The result is a struct copy of the cached handle. A later version change or sweep may unload
    /// the texture behind it, so ask again for each draw rather than keep it; asking also renews
    /// the stamp.
    /// </summary>
    public Texture2D GetTexture(PlatformTexture texture)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Texture = Upload(texture), Version = texture.Version };
            textures.Add(texture, gpu);
        }
        else if (gpu.Version != texture.Version)
        {
            Reupload(texture, gpu);
        }

        gpu.LastUsed = frame;
        return gpu.Texture;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) gpu.Unload();
        foreach (var gpu in textures.Values) UnloadTexture(gpu.Texture);
        // Emptying both dictionaries makes a second Dispose unload nothing.
        meshes.Clear();
        textures.Clear();
    }

    private Texture2D Upload(PlatformTexture source)
    {
        var size = source.Pixels.Length;
        // The pixel buffer comes from raylib's allocator because UnloadImage frees it with the
        // matching call. The format takes four bytes a pixel, so a 64x64 source must supply 16384
        // bytes.
        var image = new Image
        {
            Width = source.Width,
            Height = source.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = MemAlloc((uint)size),
        };
        source.Pixels.AsSpan().CopyTo(new Span<byte>(image.Data, size));
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        // A failed upload is still cached under its version, so the warning is not repeated on
        // every draw; another try comes when the version changes or the entry has been swept out.
        if (texture.Id == 0) log.Warning($"Texture '{source.Name}' ({source.Width}x{source.Height}) could not be uploaded.");
        ApplySampling(source, ref texture);
        return texture;
    }

    private void Reupload(PlatformTexture source, GpuTexture gpu)
    {
        gpu.Version = source.Version;
        // Writing in place needs the same size and no mipmap chain: UpdateTexture replaces only
        // the base level, which would leave smaller levels showing the old picture. Everything
        // else is unloaded and created anew.
        if (gpu.Texture.Width == source.Width && gpu.Texture.Height == source.Height && gpu.Texture.Mipmaps <= 1)
        {
            fixed (byte* pixels = source.Pixels) UpdateTexture(gpu.Texture, pixels);
            ApplySampling(source, ref gpu.Texture);
            return;
        }

        UnloadTexture(gpu.Texture);
        gpu.Texture = Upload(source);
    }

    /// <summary>
    /// Passed by reference because GenTextureMipmaps records the new level count in the struct, and
    /// Reupload later decides by that count.
    /// </summary>
    private static void ApplySampling(PlatformTexture source, ref Texture2D texture)
    {
        if (source.Filter == PlatformTextureFilter.Trilinear && texture.Mipmaps <= 1) GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, source.Filter switch
        {
            PlatformTextureFilter.Point => TextureFilter.Point,
            PlatformTextureFilter.Bilinear => TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        });
        SetTextureWrap(texture, source.Wrap == PlatformTextureWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    /// <summary>The uploaded chunks of one engine mesh, each tagged with the sub-mesh (and so the material) it draws.</summary>
    internal sealed class GpuMesh
    {
        public readonly List<Raylib_cs.Mesh> Chunks = new();
        public readonly List<int> SubMeshOfChunk = new();
        public int Version;
        public long LastUsed;

        /// <summary>
        /// Expects an empty chunk list and sub-mesh ranges in whole triangles. For triangles (10,
        /// 11, 12) and (12, 11, 13), used becomes 10, 11, 12, 13 and triangles becomes 0, 1, 2, 2,
        /// 1, 3; remap holds each source vertex's place in the current chunk, or -1.
        /// </summary>
        public void Upload(PlatformMesh mesh)
        {
            Version = mesh.Version;
            var remap = new int[mesh.VertexCount];
            Array.Fill(remap, -1);
            var used = new List<int>();
            var triangles = new List<int>();
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var range = mesh.GetSubMesh(s);
                for (var t = range.Start; t < range.Start + range.Count; t += 3)
                {
                    // Room is kept for three new vertices even if the triangle shares some. At
                    // 65532 used it still fits, with 65534 as the highest index; at 65533 the
                    // chunk is closed first, so no triangle straddles two chunks.
                    if (used.Count + 3 > MaxChunkVertices) Flush(mesh, s, remap, used, triangles);
                    for (var k = 0; k < 3; k++)
                    {
                        var v = mesh.Indices[t + k];
                        if (remap[v] < 0)
                        {
                            remap[v] = used.Count;
                            used.Add(v);
                        }

                        triangles.Add(remap[v]);
                    }
                }

                // Closing the chunk here keeps each one to a single sub-mesh; a vertex used by two
                // sub-meshes is therefore uploaded twice.
                Flush(mesh, s, remap, used, triangles);
            }
        }

        public void Unload()
        {
            // UnloadMesh frees the GPU buffers and also the CPU arrays that Flush allocated.
            // Clearing the lists keeps a repeated call from freeing them again.
            foreach (var chunk in Chunks) UnloadMesh(chunk);
            Chunks.Clear();
            SubMeshOfChunk.Clear();
        }

        private void Flush(PlatformMesh mesh, int subMesh, int[] remap, List<int> used, List<int> triangles)
        {
            // An empty sub-mesh, or one whose triangles were all flushed already, adds no chunk.
            if (triangles.Count > 0)
            {
                var m = new Raylib_cs.Mesh(used.Count, triangles.Count / 3);
                m.AllocVertices();
                m.AllocNormals();
                m.AllocTexCoords();
                m.AllocIndices();
                if (mesh.Colors != null) m.AllocColors();
                var positions = m.VerticesAs<float>();
                var normals = m.NormalsAs<float>();
                var uvs = m.TexCoordsAs<float>();
                var colors = mesh.Colors != null ? m.ColorsAs<byte>() : default;
                for (var i = 0; i < used.Count; i++)
                {
                    // One source index reads all the vertex arrays, so normals and texture
                    // coordinates must reach as far as the positions do.
                    var src = used[i];
                    var p = mesh.Vertices[src];
                    var n = mesh.Normals[src];
                    var uv = mesh.Uvs[src];
                    positions[i * 3] = p.X;
                    positions[i * 3 + 1] = p.Y;
                    positions[i * 3 + 2] = p.Z;
                    normals[i * 3] = n.X;
                    normals[i * 3 + 1] = n.Y;
                    normals[i * 3 + 2] = n.Z;
                    uvs[i * 2] = uv.X;
                    uvs[i * 2 + 1] = uv.Y;
                    if (mesh.Colors != null)
                    {
                        var c = mesh.Colors[src];
                        colors[i * 4] = Koril.Platform.Rendering.Color.ToByte(c.R);
                        colors[i * 4 + 1] = Koril.Platform.Rendering.Color.ToByte(c.G);
                        colors[i * 4 + 2] = Koril.Platform.Rendering.Color.ToByte(c.B);
                        colors[i * 4 + 3] = Koril.Platform.Rendering.Color.ToByte(c.A);
                    }
                }

                var indices = m.IndicesAs<ushort>();
                for (var i = 0; i < triangles.Count; i++) indices[i] = (ushort)triangles[i];
                // UploadMesh writes the buffer ids into the struct, so it must run before the copy
                // goes into Chunks; Unload needs those ids.
                UploadMesh(ref m, false);
                Chunks.Add(m);
                SubMeshOfChunk.Add(subMesh);
            }

            // Only the entries this chunk touched are reset, which spares a pass over the whole
            // mesh for each chunk.
            foreach (var v in used) remap[v] = -1;
            used.Clear();
            triangles.Clear();
        }
    }
}
