using CrumpleZone.Engine.Core;
using System.Numerics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: one full-window rectangle at the far plane, drawn after the solid
/// surfaces, whose shader works out the view direction of each pixel it still reaches.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invViewProj, _screenSize, _skyTop, _skyHorizon, _groundAmbient, _sunDir, _sunColor, _cloudDrift;

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShaderSource.SkyVertex, LitShaderSource.SkyFragment);
        _invViewProj = Raylib.GetShaderLocation(_shader, "invViewProj");
        _screenSize = Raylib.GetShaderLocation(_shader, "screenSize");
        _skyTop = Raylib.GetShaderLocation(_shader, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _groundAmbient = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _cloudDrift = Raylib.GetShaderLocation(_shader, "cloudDrift");
    }

    public void Draw(Matrix4x4 view, Matrix4x4 projection, in FrameLighting lighting, int width, int height)
    {
        Matrix4x4.Invert(view * projection, out var inverse);
        Gpu.UniformMatrix(_shader, _invViewProj, Matrix4x4.Transpose(inverse));
        Gpu.Uniform(_shader, _screenSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Gpu.Uniform(_shader, _skyTop, lighting.SkyTop, ShaderUniformDataType.Vec3);
        Gpu.Uniform(_shader, _skyHorizon, lighting.SkyHorizon, ShaderUniformDataType.Vec3);
        Gpu.Uniform(_shader, _groundAmbient, lighting.GroundAmbient, ShaderUniformDataType.Vec3);
        Gpu.Uniform(_shader, _sunDir, lighting.SunDir, ShaderUniformDataType.Vec3);
        Gpu.Uniform(_shader, _sunColor, lighting.SunColor, ShaderUniformDataType.Vec3);

        // The clouds drift slowly with the wind, on the game's clock so a replay or picture repeats.
        float t = (float)(Time.TimeSinceStart % 100000.0);
        Gpu.Uniform(_shader, _cloudDrift, new Vector2(t * 0.004f, t * 0.0015f), ShaderUniformDataType.Vec2);

        // Opaque: blending it would only cost a framebuffer read per pixel.
        Gpu.Flush();
        Gpu.ColorBlend(false);
        Gpu.BackfaceCulling(false);
        Gpu.DepthMask(false);
        Gpu.BeginShader(_shader);
        Gpu.Rectangle(0, 0, width, height, Color.White);
        Gpu.EndShader();
        Gpu.Flush();
        Gpu.DepthMask(true);
        Gpu.BackfaceCulling(true);
        Gpu.ColorBlend(true);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
