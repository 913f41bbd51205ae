using System.Numerics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Edge smoothing for windows without multisampling: the scene is drawn into an off-screen
/// picture of the window's size, which is then copied to the window through a small FXAA pass.
/// Owns the off-screen picture and remakes it when the window changes size.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, LitShaderSource.FxaaFragment);
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>Sends the scene's drawing into the off-screen picture.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        Gpu.BeginTexture(_target);
    }

    /// <summary>Back to the window, and the smoothed picture onto it.</summary>
    public void End(int width, int height)
    {
        Gpu.EndTexture();
        Gpu.Uniform(_shader, _texel, new Vector2(1f / Math.Max(1, width), 1f / Math.Max(1, height)), ShaderUniformDataType.Vec2);
        Gpu.ColorBlend(false);
        Gpu.BeginShader(_shader);

        // Render textures are stored bottom row first: flip while copying.
        Gpu.TextureRec(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), Vector2.Zero, Color.White);
        Gpu.EndShader();
        Gpu.Flush();
        Gpu.ColorBlend(true);
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.UnloadShader(_shader);
    }
}
