using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Koril.Desktop.Rendering;

/// <summary>One compiled lit surface program (plain or instanced) and the places of its uniforms.</summary>
internal sealed class LitProgram
{
    private readonly int uvTransform, lightDirection, lightColor, ambientColor, emission, unlit, fogAmount, viewPosition, fogColor, fogDensity;

    private LitProgram(Shader shader)
    {
        Shader = shader;
        uvTransform = GetShaderLocation(shader, "uvTransform");
        lightDirection = GetShaderLocation(shader, "lightDirection");
        lightColor = GetShaderLocation(shader, "lightColor");
        ambientColor = GetShaderLocation(shader, "ambientColor");
        emission = GetShaderLocation(shader, "emission");
        unlit = GetShaderLocation(shader, "unlit");
        fogAmount = GetShaderLocation(shader, "fogAmount");
        viewPosition = GetShaderLocation(shader, "viewPosition");
        fogColor = GetShaderLocation(shader, "fogColor");
        fogDensity = GetShaderLocation(shader, "fogDensity");
    }

    public Shader Shader { get; }

    /// <summary>The program, or null (nothing left loaded) when it does not compile.</summary>
    public static unsafe LitProgram? Load(bool instanced)
    {
        var shader = LoadShaderFromMemory(ShaderSources.LitVertex(instanced), ShaderSources.LitFragment);
        if (!IsShaderValid(shader)) return null;

        // Raylib 5.5's instanced draw feeds the copies' matrices to the attribute at the model-matrix slot.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        return new LitProgram(shader);
    }

    /// <summary>The light, the eye and the fog, once a frame.</summary>
    public void SetFrame(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye, Vector3 fog, float density)
    {
        SetShaderValue(Shader, lightDirection, direction, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, viewPosition, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogDensity, density, ShaderUniformDataType.Float);
    }

    /// <summary>What a material adds beyond its colour and texture (raylib passes those itself).</summary>
    public void SetSurface(Platform.Rendering.Material surface)
    {
        var uv = new Vector4(surface.Tiling.X, surface.Tiling.Y, surface.Offset.X, surface.Offset.Y);
        SetShaderValue(Shader, uvTransform, uv, ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, emission, new Vector3(surface.Emission.R, surface.Emission.G, surface.Emission.B), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, unlit, surface.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, fogAmount, surface.Fog ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Unload() => UnloadShader(Shader);
}
