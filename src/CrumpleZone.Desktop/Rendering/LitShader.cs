using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>The lit shader with its uniform locations, and a raylib material that uses it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _viewPos, _ambient, _sunDir, _sunColor, _emissive, _texScale, _smoothness, _unlit;
    private readonly int _fogColor, _fogDensity, _lightCount, _lightPos, _lightDir, _lightColor, _lightRangeCone;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (Shader.Id == 0 || !Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile on this GPU.");
        }

        _viewPos = Loc("viewPos");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = _viewPos;
        _ambient = Loc("ambient");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _emissive = Loc("emissive");
        _texScale = Loc("texScale");
        _smoothness = Loc("smoothness");
        _unlit = Loc("unlit");
        _fogColor = Loc("fogColor");
        _fogDensity = Loc("fogDensity");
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

    public void SetFrame(Vector3 viewPos, ColorRgba ambient, Vector3 sunDir, Vector3 sunColor, ColorRgba fogColor, float fogDensity)
    {
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, new Vector3(fogColor.R, fogColor.G, fogColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    public void SetSurface(ColorRgba baseColor, Texture2D texture, ColorRgba emissive, Vector2 texScale, float smoothness, bool unlit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuMesh.ToColor(baseColor);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.SetShaderValue(Shader, _emissive, new Vector3(emissive.R, emissive.G, emissive.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _texScale, texScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _smoothness, smoothness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void SetLights(int count, Vector3[] positions, Vector3[] directions, Vector3[] colors, Vector2[] rangeCone)
    {
        Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, _lightPos, positions, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, _lightDir, directions, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, _lightColor, colors, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, _lightRangeCone, rangeCone, ShaderUniformDataType.Vec2, count);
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
        int loc = Raylib.GetShaderLocation(Shader, name);
        if (loc < 0)
        {
            Log.Warning($"The lit shader has no uniform {name}.");
        }

        return loc;
    }
}
