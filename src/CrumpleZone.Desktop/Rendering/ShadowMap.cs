using System.Numerics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth texture rendered from the sun with an orthographic box fitted
/// round the camera's focus, so the nearby cars get most of its texels. The box moves in whole
/// texels, so shadow edges do not crawl as the camera moves. Owns its framebuffer, texture and
/// depth shader.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const float DepthRange = 300f;

    private readonly Shader _depthShader;
    private Material _depthMaterial;
    private uint _fbo;
    private Texture2D _depth;

    public ShadowMap()
    {
        _depthShader = Raylib.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        Allocate(16);
    }

    public int Size { get; private set; }

    /// <summary>The depth texture, set up for filtered depth comparison.</summary>
    public Texture2D Texture => _depth;

    public Material DepthMaterial => _depthMaterial;

    /// <summary>World to the map's clip space, as of the last <see cref="Begin"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The world box the map covers, as of the last <see cref="Begin"/>: centre and a radius that holds it.</summary>
    public Vector3 Centre { get; private set; }

    public float Radius { get; private set; }

    /// <summary>Starts drawing casters into a map of <paramref name="size"/> texels covering <paramref name="radius"/> metres round <paramref name="focus"/>.</summary>
    public void Begin(int size, Vector3 focus, float radius, Vector3 sunDir)
    {
        if (size != Size)
        {
            Free();
            Allocate(size);
        }

        Vector3 d = Vector3.Normalize(sunDir);
        Vector3 up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Matrix4x4.CreateLookAt(Vector3.Zero, d, up);

        // Snap the focus to whole texels in the light's own plane.
        float texel = 2f * radius / size;
        Vector3 inLight = Vector3.Transform(focus, rotation);
        inLight.X = MathF.Round(inLight.X / texel) * texel;
        inLight.Y = MathF.Round(inLight.Y / texel) * texel;
        Matrix4x4.Invert(rotation, out var back);
        Vector3 snapped = Vector3.Transform(inLight, back);

        Vector3 eye = snapped - (d * (DepthRange * 0.5f));
        var view = Matrix4x4.CreateLookAt(eye, eye + d, up);
        var projection = Matrix4x4.CreateOrthographicOffCenter(-radius, radius, -radius, radius, 0.1f, DepthRange);

        // System.Numerics' orthographic box maps depth to 0..1; stretch it to OpenGL's -1..1.
        projection *= Matrix4x4.CreateScale(1f, 1f, 2f) * Matrix4x4.CreateTranslation(0f, 0f, -1f);
        ViewProjection = view * projection;
        Centre = snapped;
        Radius = radius * 1.5f;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        // As raylib's own 3D mode does: keep the window's projection, replace the model view.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();

        // raylib turns depth testing on only inside its 3D mode; without it nothing is written.
        Rlgl.EnableDepthTest();
        GlNative.Enable(GlNative.PolygonOffsetFill);
        GlNative.PolygonOffset(1.5f, 2f);
    }

    /// <summary>Back to the window's framebuffer, viewport and matrices.</summary>
    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        GlNative.Disable(GlNative.PolygonOffsetFill);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        Free();
        Raylib.UnloadShader(_depthShader);
        Raylib.MemFree(_depthMaterial.Maps);
    }

    private void Allocate(int size)
    {
        Size = size;
        _fbo = Rlgl.LoadFramebuffer();
        uint id = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _depth = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

        // Compare in the sampler with linear filtering: each lookup is a 2 x 2 filtered test.
        GlNative.BindTexture(GlNative.Texture2D, id);
        GlNative.TexParameteri(GlNative.Texture2D, GlNative.TextureCompareMode, GlNative.CompareRefToTexture);
        GlNative.TexParameteri(GlNative.Texture2D, GlNative.TextureCompareFunc, GlNative.Lequal);
        GlNative.TexParameteri(GlNative.Texture2D, GlNative.TextureMinFilter, GlNative.Linear);
        GlNative.TexParameteri(GlNative.Texture2D, GlNative.TextureMagFilter, GlNative.Linear);
        GlNative.TexParameteri(GlNative.Texture2D, GlNative.TextureWrapS, GlNative.ClampToEdge);
        GlNative.TexParameteri(GlNative.Texture2D, GlNative.TextureWrapT, GlNative.ClampToEdge);
        GlNative.BindTexture(GlNative.Texture2D, 0);
    }

    private void Free()
    {
        if (_fbo != 0)
        {
            // raylib deletes the attached depth texture with the framebuffer.
            Rlgl.UnloadFramebuffer(_fbo);
            _fbo = 0;
        }
    }
}
