using System.Numerics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth texture rendered from the sun with an orthographic box fitted
/// round the camera's focus, so the nearby cars get most of its texels. The box moves in whole
/// texels, so shadow edges do not crawl as the camera moves.
/// <para>
/// Beside it lies the still map: twice as wide at the same texel size, holding the depth of
/// everything that keeps still, drawn only when that changes or the frame's box wanders more than
/// half its width from the still map's middle. Both share one light-space origin, so a frame's map
/// starts as a plain copy of its square of the still map and only the moving casters are drawn
/// on top. Owns the framebuffers, textures and depth shader.
/// </para>
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const float DepthRange = 300f;

    // The still map is this many times the frame map's side, at the same texel size.
    private const int StillScale = 2;

    private readonly Shader _depthShader;
    private Material _depthMaterial;
    private uint _fbo;
    private Texture2D _depth;
    private uint _stillFbo;

    // The light's turn, the texel and the still map's middle in light space (x, y in whole texels; z the depth origin).
    private Matrix4x4 _rotation = Matrix4x4.Identity;
    private Vector3 _sunDir;
    private float _radius;
    private float _texel;
    private Vector3 _stillCentre;
    private int _offsetX;
    private int _offsetY;
    private int _copyOf = -1;
    private int _copyX;
    private int _copyY;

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

    /// <summary>World to the map's clip space, as of the last <see cref="Place"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The world box the frame's map covers, as of the last <see cref="Place"/>: centre and a radius that holds it.</summary>
    public Vector3 Centre { get; private set; }

    public float Radius { get; private set; }

    /// <summary>The world box the still map covers: centre and a radius that holds it.</summary>
    public Vector3 StillCentre { get; private set; }

    public float StillRadius { get; private set; }

    /// <summary>False until the still map has been drawn for the present light, size and place.</summary>
    public bool StillValid { get; private set; }

    /// <summary>Times the still map has been drawn, for tests and the benchmark.</summary>
    public int StillDraws { get; private set; }

    /// <summary>
    /// Fits the frame's box of <paramref name="size"/> texels, <paramref name="radius"/> metres round
    /// <paramref name="focus"/>. A new size, sun or radius, or a box that has left the still map's
    /// middle, puts the still map round the focus and marks it to be drawn again.
    /// </summary>
    public void Place(int size, Vector3 focus, float radius, Vector3 sunDir)
    {
        Vector3 d = Vector3.Normalize(sunDir);
        if (size != Size || radius != _radius || Vector3.DistanceSquared(d, _sunDir) > 1e-8f)
        {
            if (size != Size)
            {
                Free();
                Allocate(size);
            }

            _radius = radius;
            _sunDir = d;
            Vector3 up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            _rotation = Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
            _texel = 2f * radius / size;
            StillValid = false;
        }

        // Whole texels in the light's own plane.
        Vector3 inLight = Vector3.Transform(focus, _rotation);
        float x = MathF.Round(inLight.X / _texel);
        float y = MathF.Round(inLight.Y / _texel);
        int limit = Size * (StillScale - 1) / 2;
        if (!StillValid || MathF.Abs(x - _stillCentre.X) > limit || MathF.Abs(y - _stillCentre.Y) > limit
            || MathF.Abs(inLight.Z - _stillCentre.Z) > DepthRange * 0.25f)
        {
            _stillCentre = new Vector3(x, y, inLight.Z);
            StillValid = false;
        }

        _offsetX = (int)(x - _stillCentre.X);
        _offsetY = (int)(y - _stillCentre.Y);
        ViewProjection = View(x, y) * Projection(radius);
        Centre = WorldOf(x, y, inLight.Z);
        Radius = radius * 1.5f;
        StillCentre = WorldOf(_stillCentre.X, _stillCentre.Y, _stillCentre.Z);
        StillRadius = radius * StillScale * 1.5f;
    }

    /// <summary>Starts a fresh frame map round <paramref name="focus"/> for every caster, with no still map.</summary>
    public void Begin(int size, Vector3 focus, float radius, Vector3 sunDir)
    {
        Place(size, focus, radius, sunDir);
        BeginFrame(false);
    }

    /// <summary>Starts drawing the casters that keep still into the still map, cleared first.</summary>
    public void BeginStill()
    {
        var view = View(_stillCentre.X, _stillCentre.Y);
        var projection = Projection(_radius * StillScale);
        Gpu.BindFramebuffer(_stillFbo, Size * StillScale, view, projection);
        Gpu.ClearBuffers();
        StillValid = true;
        StillDraws++;
    }

    /// <summary>
    /// Starts drawing the frame's casters: onto a copy of the still map's square under the frame's
    /// box when <paramref name="fromStill"/>, else onto a cleared map.
    /// </summary>
    public void BeginFrame(bool fromStill)
    {
        Gpu.Flush();
        if (fromStill && StillValid)
        {
            int x0 = _offsetX + (Size * (StillScale - 1) / 2);
            int y0 = _offsetY + (Size * (StillScale - 1) / 2);
            Gpu.BlitDepth(_stillFbo, _fbo, x0, y0, Size);
        }

        var view = View(_stillCentre.X + _offsetX, _stillCentre.Y + _offsetY);
        Gpu.BindFramebuffer(_fbo, Size, view, Projection(_radius));
        if (!fromStill || !StillValid)
        {
            Gpu.ClearBuffers();
        }
    }

    /// <summary>
    /// True while the frame's map is a plain copy of the still map's square under the frame's
    /// present box: nothing has been drawn on top since, and neither the still map nor the box has moved.
    /// </summary>
    public bool FrameIsStillCopy => StillValid && _copyOf == StillDraws && _copyX == _offsetX && _copyY == _offsetY;

    /// <summary>
    /// Back to the window's framebuffer, viewport and matrices. <paramref name="stillCopy"/>: the
    /// frame's map was copied from the still map and nothing was drawn on it.
    /// </summary>
    public void End(int width, int height, bool stillCopy = false)
    {
        _copyOf = stillCopy && StillValid ? StillDraws : -1;
        _copyX = _offsetX;
        _copyY = _offsetY;
        Gpu.UnbindFramebuffer(width, height);
    }

    public void Dispose()
    {
        Free();
        Raylib.UnloadShader(_depthShader);
        Raylib.MemFree(_depthMaterial.Maps);
    }

    // Light space turned by the sun, moved to a box whose middle is at whole texels (x, y) and whose
    // depth starts at the still map's origin, so every box shares one depth scale.
    private Matrix4x4 View(float x, float y) =>
        _rotation * Matrix4x4.CreateTranslation(-x * _texel, -y * _texel, -(_stillCentre.Z + (DepthRange * 0.5f)));

    private static Matrix4x4 Projection(float radius)
    {
        var projection = Matrix4x4.CreateOrthographicOffCenter(-radius, radius, -radius, radius, 0.1f, DepthRange);

        // System.Numerics' orthographic box maps depth to 0..1; stretch it to OpenGL's -1..1.
        return projection * Matrix4x4.CreateScale(1f, 1f, 2f) * Matrix4x4.CreateTranslation(0f, 0f, -1f);
    }

    // The world point at light-space texels (x, y) and depth z.
    private Vector3 WorldOf(float x, float y, float z)
    {
        Matrix4x4.Invert(_rotation, out var back);
        return Vector3.Transform(new Vector3(x * _texel, y * _texel, z), back);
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

        // The still map is only ever copied from, never sampled.
        _stillFbo = Rlgl.LoadFramebuffer();
        uint still = Rlgl.LoadTextureDepth(size * StillScale, size * StillScale, false);
        Rlgl.FramebufferAttach(_stillFbo, still, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        StillValid = false;
    }

    private void Free()
    {
        // raylib deletes the attached depth texture with the framebuffer.
        if (_fbo != 0)
        {
            Rlgl.UnloadFramebuffer(_fbo);
            _fbo = 0;
        }

        if (_stillFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_stillFbo);
            _stillFbo = 0;
        }
    }
}
