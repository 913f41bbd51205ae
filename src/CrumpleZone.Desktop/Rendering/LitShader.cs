using System.Numerics;
using CrumpleZone.Engine.Mathematics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// One family of the lit shader (world surfaces, paint, glass, other solids, particles, or the
/// plain kinds; each with and without the shadow lookup) with its uniform locations, and a raylib
/// material that uses it. Map 0 is the surface's own texture, map 1 the world detail pattern,
/// map 2 the sun's shadow map. Software GL runs every branch of a shader on every pixel, even
/// one no pixel takes, so each family compiles only its own code.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _viewPos, _sunDir, _sunColor, _skyAmbient, _groundAmbient, _skyTop, _skyHorizon;
    private readonly int _emissive, _texScale, _smoothness, _metallic, _kind;
    private float _fog;
    private readonly int _fogColor, _fogDensity, _lightVP, _shadowOn, _shadowTexel;
    private readonly int _lightCount, _lightPos, _lightDir, _lightColor, _lightRangeCone;

    public LitShader(string family)
    {
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.For(LitShaderSource.Vertex, family), LitShaderSource.For(LitShaderSource.Fragment, family));
        if (Shader.Id == 0 || !Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile on this GPU.");
        }

        _viewPos = Loc("viewPos");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = _viewPos;
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _skyAmbient = Loc("skyAmbient");
        _groundAmbient = Loc("groundAmbient");
        _skyTop = Loc("skyTop");
        _skyHorizon = Loc("skyHorizon");
        _emissive = Loc("emissive");
        _texScale = Loc("texScale");
        _smoothness = Loc("smoothness");
        _metallic = Loc("metallic");
        _kind = Loc("kind");
        _fogColor = Loc("fogColor");
        _fogDensity = Loc("fogDensity");
        _lightVP = Loc("lightVP");
        _shadowOn = Loc("shadowOn");
        _shadowTexel = Loc("shadowTexel");
        _lightCount = Loc("lightCount");
        _lightPos = Loc("lightPos");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _lightRangeCone = Loc("lightRangeCone");

        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureCache.White;
    }

    public Shader Shader { get; }

    public Material Material;

    public void SetFrame(in FrameLighting f)
    {
        Gpu.Uniform(Shader, _viewPos, f.ViewPos, ShaderUniformDataType.Vec3);
        Gpu.Uniform(Shader, _sunDir, f.SunDir, ShaderUniformDataType.Vec3);
        Gpu.Uniform(Shader, _sunColor, f.SunColor, ShaderUniformDataType.Vec3);
        Gpu.Uniform(Shader, _skyAmbient, f.SkyAmbient, ShaderUniformDataType.Vec3);
        Gpu.Uniform(Shader, _groundAmbient, f.GroundAmbient, ShaderUniformDataType.Vec3);
        Gpu.Uniform(Shader, _skyTop, f.SkyTop, ShaderUniformDataType.Vec3);
        Gpu.Uniform(Shader, _skyHorizon, f.SkyHorizon, ShaderUniformDataType.Vec3);
        Gpu.Uniform(Shader, _fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Gpu.Uniform(Shader, _fogDensity, f.FogDensity, ShaderUniformDataType.Float);
        _fog = f.FogDensity;
    }

    /// <summary>Sets the fog's thickness alone, for a surface that fades out on its own scale (the land).</summary>
    public void SetFogDensity(float density)
    {
        if (density != _fog)
        {
            _fog = density;
            Gpu.Uniform(Shader, _fogDensity, density, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Points the shader at the shadow map, or turns shadows off when <paramref name="on"/> is false.</summary>
    public void SetShadow(bool on, Matrix4x4 lightViewProjection, Texture2D map)
    {
        Gpu.Uniform(Shader, _shadowOn, on ? 1f : 0f, ShaderUniformDataType.Float);
        Gpu.UniformMatrix(Shader, _lightVP, Matrix4x4.Transpose(lightViewProjection));
        Gpu.Uniform(Shader, _shadowTexel, map.Width > 0 ? 1f / map.Width : 0f, ShaderUniformDataType.Float);
        Material.Maps[(int)MaterialMapIndex.Normal].Texture = map;
    }

    public void SetDetail(Texture2D detail) => Material.Maps[(int)MaterialMapIndex.Metalness].Texture = detail;

    public void SetSurface(int kind, ColorRgba baseColor, Texture2D texture, ColorRgba emissive, Vector2 texScale, float smoothness, float metallic)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuMesh.ToColor(baseColor);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Gpu.Uniform(Shader, _emissive, new Vector3(emissive.R, emissive.G, emissive.B), ShaderUniformDataType.Vec3);
        Gpu.Uniform(Shader, _texScale, texScale, ShaderUniformDataType.Vec2);
        Gpu.Uniform(Shader, _smoothness, smoothness, ShaderUniformDataType.Float);
        Gpu.Uniform(Shader, _metallic, metallic, ShaderUniformDataType.Float);
        Gpu.Uniform(Shader, _kind, kind, ShaderUniformDataType.Int);
    }

    public void SetLights(int count, Vector3[] positions, Vector3[] directions, Vector3[] colors, Vector3[] rangeCone)
    {
        Gpu.Uniform(Shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Gpu.Uniforms(Shader, _lightPos, positions, ShaderUniformDataType.Vec3, count);
            Gpu.Uniforms(Shader, _lightDir, directions, ShaderUniformDataType.Vec3, count);
            Gpu.Uniforms(Shader, _lightColor, colors, ShaderUniformDataType.Vec3, count);
            Gpu.Uniforms(Shader, _lightRangeCone, rangeCone, ShaderUniformDataType.Vec3, count);
        }
    }

    public void Dispose()
    {
        // The material's shader is ours: unload it once, here, and free only the material's map array.
        Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
    }

    private int Loc(string name)
    {
        // A family that does not use a uniform has none; raylib then skips setting it.
        return Raylib.GetShaderLocation(Shader, name);
    }
}

/// <summary>What every surface of one frame shares: the eye, the sun, the sky's ambient light and the fog.</summary>
internal struct FrameLighting
{
    public Vector3 ViewPos;
    public Vector3 SunDir;
    public Vector3 SunColor;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 SkyTop;
    public Vector3 SkyHorizon;
    public Vector3 FogColor;
    public float FogDensity;
}
