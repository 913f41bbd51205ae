using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = CrumpleZone.Engine.Rendering.Material;
using EngineMesh = CrumpleZone.Engine.Rendering.Mesh;
using Transform = CrumpleZone.Engine.Core.Transform;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Draws the loaded scenes from one camera: the sun's shadow map (quality 1 up), every enabled
/// mesh renderer that stands up (static parts of one object merged by material), then the terrain
/// and the flat slabs under them, the sky behind everything, blob shadows at quality 0, see-through
/// surfaces and particles back to front, then decals
/// painted onto the meshes they reach (DecalPass), and edge smoothing over the result where the window has no multisampling.
/// <see cref="Render"/> reads as that list, one method a pass. Works from lists kept between frames,
/// so a frame allocates nothing once every mesh is on the GPU.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int RlCullFront = 0;
    private const int RlCullBack = 1;

    /// <summary>The land's own haze: nine tenths gone at about 560 m, whatever the draw distance.</summary>
    private const float LandHaze = 1f / 370f;

    /// <summary>How bright an unlit mirror image is drawn, a share of its colours (about what the showroom's lamps give).</summary>
    private const float MirrorShade = 0.55f;

    // A far mesh is drawn at the coarsest level whose cells cover at most this many pixels.
    private const float MaxCellPixels = 2f;

    private static readonly EngineMaterial FallbackMaterial = new("Default", new ColorRgba(0.8f, 0.8f, 0.8f));

    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly TerrainMeshes _terrains = new();
    private readonly ShaderSet _shaders = new();
    private readonly ShadowMap _shadow = new();
    private readonly ShadowCasters _casters = new();
    private readonly WorldTextures _world = new();
    private readonly SkyPass _sky = new();
    private readonly EdgeSmoothing _edges = new();
    private readonly StaticBatches _batches;
    private readonly HeatMapDraw _heatMap = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<Solo> _solo = new();

    // Solid meshes with a see-through sub-mesh (a car body's windows): drawn solid first, their
    // glass later with the see-through surfaces, so what stands behind the glass shows through it.
    private readonly List<Solo> _glazed = new();
    private readonly List<Light> _lights = new();
    private readonly List<DecalProjector> _decals = new();
    private readonly List<FloorMirror> _mirrors = new();
    private readonly Func<Bounds, bool> _nearMirror;
    private Vector3 _mirrorAt;
    private float _mirrorReach;
    private bool _flatMirror;
    private readonly DrawPoses _poses = new();
    private readonly Dictionary<Transform, Bounds> _blobBounds = new(ReferenceEqualityComparer.Instance);
    private readonly EngineMesh _blobQuad = BlobQuad();
    private readonly DecalPass _decalPass = new();
    private readonly int[] _nearest = new int[LitShaderSource.MaxLights];
    private readonly float[] _nearestScore = new float[LitShaderSource.MaxLights];
    private readonly Vector3[] _lightPos = new Vector3[LitShaderSource.MaxLights];
    private readonly Vector3[] _lightDir = new Vector3[LitShaderSource.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[LitShaderSource.MaxLights];
    private readonly Vector3[] _lightRangeCone = new Vector3[LitShaderSource.MaxLights];
    private readonly Comparison<MeshRenderer> _farFirst;
    private readonly bool _multisampled;
    private Vector3 _eye;
    private int _pickedLights;
    private GameLoop? _loop;
    private FrameSetup _frame;

    /// <summary>The window's UI fonts, for the text the scene pass draws itself (the heat map's legend); none: raylib's font.</summary>
    internal FontSet? Fonts { get; set; }

    public SceneRenderer()
    {
        _batches = new StaticBatches(_meshes, _poses);
        _nearMirror = NearMirror;
        _farFirst = (a, b) => Vector3.DistanceSquared(b.Bounds.Center, _eye).CompareTo(Vector3.DistanceSquared(a.Bounds.Center, _eye));
        int samples = GlNative.FramebufferSamples();
        _multisampled = samples > 1;
        Log.Info(_multisampled
            ? $"Edges are smoothed by the window's {samples}x multisampling."
            : "The window has no multisampling; edges are smoothed by a post-process from quality 2 up.");
    }

    public int DrawCalls { get; private set; }

    /// <summary>Of <see cref="DrawCalls"/>, those of the shadow pass.</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>True when the last frame's edges were smoothed by the post-process rather than by multisampling (or not at all).</summary>
    public bool UsedPostProcessSmoothing { get; private set; }

    /// <summary>The GPU copy of a mesh as this renderer holds it (uploading it when needed); for tests.</summary>
    public GpuMesh GpuMeshOf(EngineMesh mesh) => _meshes.Get(mesh);

    /// <summary>Draws one frame of the loaded scenes from the camera, pass by pass in the order they must run.</summary>
    public void Render(GameLoop loop, Camera camera)
    {
        PrepareFrame(loop, camera);
        SortRenderers();
        DrawShadowMap(camera);
        BeginEdgeSmoothing();
        BeginCamera(camera);
        DrawMirrorImages();
        DrawOpaque();
        DrawTerrains();
        DrawFlat();
        DrawSky(camera);
        DrawBlobs();
        DrawTransparent();
        DrawDecals();
        EndCamera();
        DrawHeatMapLegend();
        EndEdgeSmoothing();
        _meshes.EndFrame();
    }

    // What the whole frame is drawn with: the window, the eye, the sun, the reach and the lighting every shader gets.
    private void PrepareFrame(GameLoop loop, Camera camera)
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Vector3 eye = camera.Transform.Position;
        _eye = eye;
        _loop = loop;

        loop.FindAll(_renderers, includeInactive: false);
        loop.FindAll(_lights, includeInactive: false);
        loop.FindAll(_decals, includeInactive: false);
        loop.FindAll(_mirrors, includeInactive: false);
        _poses.BeginFrame(loop);

        var (sunDir, sunColor) = FindSun();

        // Lower quality levels draw less far; the fog thickens with them so that objects fade in instead of popping up.
        float drawDistance = MathF.Min(QualitySettings.DrawDistance, camera.FarClip);
        float fogDensity = RenderSettings.FogEnabled ? MathF.Max(RenderSettings.FogDensity, 2f / drawDistance) : 0f;
        var lighting = Lighting(eye, sunDir, sunColor, fogDensity);

        // The land is never cut off by the draw distance, so it needs no fog to hide a pop: it
        // takes a thinner haze of its own that keeps the hills' shape at every quality and
        // swallows them whole only far out, where the map ends.
        float landFog = RenderSettings.FogEnabled ? MathF.Min(fogDensity, MathF.Max(RenderSettings.FogDensity, LandHaze)) : 0f;
        _heatMap.BeginFrame(eye);
        foreach (var shader in _shaders.All)
        {
            shader.SetFrame(lighting);
        }

        _frame = new FrameSetup
        {
            Width = width,
            Height = height,
            Aspect = height <= 0 ? 1f : width / (float)height,
            SunDir = sunDir,
            SunColor = sunColor,
            DrawDistance = drawDistance,
            Lighting = lighting,
            LandFog = landFog,
            Blobs = QualitySettings.ShadowMapSize == 0,
        };
        _frame.Projection = camera.ProjectionFor(_frame.Aspect);
        _frame.PixelsPerMetre = _frame.Projection.M22 * height * 0.5f;
        _frame.View = camera.ViewMatrix;
        _frame.Frustum = new Frustum(_frame.View * _frame.Projection);
    }

    // Sorted once for both passes: what is see-through, what is merged, what is drawn on its own.
    private void SortRenderers()
    {
        _transparent.Clear();
        _solo.Clear();
        _glazed.Clear();
        _blobBounds.Clear();
        Vector3 eye = _eye;
        _batches.BeginFrame();
        foreach (var r in _renderers)
        {
            if (!r.Enabled)
            {
                continue;
            }

            if (IsTransparent(r))
            {
                _transparent.Add(r);
                continue;
            }

            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }

            var matrix = _poses.WorldOf(r.Transform);
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, matrix);
            if (Vector3.Distance(bounds.ClosestPoint(eye), eye) > _frame.DrawDistance)
            {
                continue;
            }

            if (_frame.Blobs)
            {
                AddToBlob(r.Transform.Root, bounds);
            }

            // Off-screen pieces still cast shadows into the picture, so they stay on the list.
            if (!_batches.TryAdd(r, mesh))
            {
                var solo = new Solo(r, mesh, matrix, bounds, _frame.Frustum.Sees(bounds));
                _solo.Add(solo);
                if (solo.Seen && HasSeeThroughPart(r, mesh))
                {
                    _glazed.Add(solo);
                }
            }
        }

        _batches.Prepare();
    }

    // The sun's depth from above the ground ahead of the eye (quality 1 up, and only while the sun shines), then every shader told whether to read it.
    private void DrawShadowMap(Camera camera)
    {
        bool shadows = QualitySettings.ShadowMapSize > 0 && _frame.SunColor.Length() > 0.05f;
        if (shadows)
        {
            if (_shaders.EnsureShadowed(QualitySettings.ShadowFilterTaps))
            {
                foreach (var shader in _shaders.All)
                {
                    shader.SetFrame(_frame.Lighting);
                }
            }

            DrawShadowDepth(camera, _frame.SunDir, _frame.Width, _frame.Height);
        }

        _shaders.Shadows = shadows;
        foreach (var shader in _shaders.All)
        {
            shader.SetShadow(shadows, _shadow.ViewProjection, _shadow.Texture);
        }
    }

    private void BeginEdgeSmoothing()
    {
        bool smoothing = QualitySettings.SmoothEdges && !_multisampled;
        UsedPostProcessSmoothing = smoothing;
        _frame.Smoothing = smoothing;
        if (smoothing)
        {
            _edges.Begin(_frame.Width, _frame.Height);
        }
    }

    private void BeginCamera(Camera camera)
    {
        Gpu.Clear(GpuMesh.ToColor(camera.DrawSky ? RenderSettings.SkyBottomColor : camera.ClearColor));
        Gpu.BeginCamera(_frame.Projection, _frame.View);

        // Front faces of this world wind clockwise on screen, and the z mirror keeps them so; OpenGL
        // calls counter-clockwise the front, so the faces to drop are the ones it calls front.
        Gpu.CullFace(RlCullFront);
    }

    // What stands on a polished floor, drawn again upside down under it before anything else, so
    // the see-through floor laid over it later shows it as a reflection. Only the pieces near the
    // mirror are drawn twice (the showroom's car and its turntable).
    private void DrawMirrorImages()
    {
        if (_mirrors.Count == 0 || !_mirrors[0].Enabled)
        {
            return;
        }

        var mirror = _mirrors[0];
        Vector3 at = mirror.Transform.Position;
        _flatMirror = QualitySettings.ShadowMapSize == 0;
        if (_eye.Y <= at.Y)
        {
            return;
        }

        var view = Matrix4x4.CreateReflection(new Plane(Vector3.UnitY, -at.Y)) * _frame.View;
        var frustum = new Frustum(view * _frame.Projection);
        Gpu.Flush();
        Gpu.ModelView(view);

        // A mirror image winds the other way round on screen.
        Gpu.CullFace(RlCullBack);
        foreach (var solo in _solo)
        {
            if (Mirrored(solo.Bounds, at, mirror.Reach) && frustum.Sees(solo.Bounds))
            {
                DrawRenderer(solo.Renderer, solo.Mesh, solo.Matrix, solo.Bounds);
            }
        }

        _mirrorAt = at;
        _mirrorReach = mirror.Reach;
        DrawCalls += _batches.Draw(this, frustum, _nearMirror);
        Gpu.Flush();
        _flatMirror = false;
        Gpu.CullFace(RlCullFront);
        Gpu.ModelView(_frame.View);
    }

    private bool NearMirror(Bounds b) => Mirrored(b, _mirrorAt, _mirrorReach);

    private static bool Mirrored(Bounds b, Vector3 at, float reach) =>
        b.Min.Y >= at.Y - 0.02f && new Vector2(b.Center.X - at.X, b.Center.Z - at.Z).Length() <= reach;

    // What stands up first, then the ground under it: the depth test then skips the ground's
    // pixels that a car or a wall covers, where software GL would shade them twice.
    private void DrawOpaque()
    {
        foreach (var solo in _solo)
        {
            if (solo.Seen && !IsFlat(solo.Bounds))
            {
                DrawRenderer(solo.Renderer, solo.Mesh, solo.Matrix, solo.Bounds, PartsToDraw.Solid);
            }
        }

        DrawCalls += _batches.Draw(this, _frame.Frustum);
    }

    // Flat slabs (floors, roads, markings) after what stands on them, in the order they came, so a
    // marking laid on a road still wins over it.
    private void DrawFlat()
    {
        foreach (var solo in _solo)
        {
            if (solo.Seen && IsFlat(solo.Bounds))
            {
                DrawRenderer(solo.Renderer, solo.Mesh, solo.Matrix, solo.Bounds);
            }
        }
    }

    // A flat slab such as the ground: it covers much of the picture and hides nothing.
    private static bool IsFlat(Bounds b) => b.Extents.Y < 0.03f;

    // After the solid surfaces, so the sky only shades the pixels they left empty.
    private void DrawSky(Camera camera)
    {
        if (camera.DrawSky)
        {
            _sky.Draw(_frame.View, _frame.Projection, _frame.Lighting, _frame.Width, _frame.Height);
            DrawCalls++;
        }
    }

    // See-through surfaces and particles, back to front, without writing depth.
    private void DrawTransparent()
    {
        Vector3 eye = _eye;
        Gpu.Flush();
        Gpu.DepthMask(false);
        _transparent.Sort(_farFirst);
        foreach (var glazed in _glazed)
        {
            DrawRenderer(glazed.Renderer, glazed.Mesh, glazed.Matrix, glazed.Bounds, PartsToDraw.SeeThrough);
        }

        foreach (var r in _transparent)
        {
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }

            var matrix = _poses.WorldOf(r.Transform);
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, matrix);
            if (Vector3.Distance(bounds.ClosestPoint(eye), eye) > _frame.DrawDistance || !_frame.Frustum.Sees(bounds))
            {
                continue;
            }

            // Particle sprites are turned to face the camera in the shader, either way round.
            var surface = r.MaterialForSubMesh(0)?.Surface;
            bool sprites = surface is SurfaceKind.Sparks or SurfaceKind.Smoke;
            bool additive = surface == SurfaceKind.Sparks;
            if (sprites)
            {
                Gpu.Flush();
                Gpu.BackfaceCulling(false);
                if (additive)
                {
                    Gpu.SetBlendMode(BlendMode.Additive);
                }
            }

            DrawRenderer(r, mesh, matrix, bounds);
            if (sprites)
            {
                Gpu.Flush();
                Gpu.BackfaceCulling(true);
                Gpu.SetBlendMode(BlendMode.Alpha);
            }
        }
    }

    // Decals painted onto the meshes they reach; depth writes stay off from the see-through pass.
    private void DrawDecals()
    {
        _decalPass.Draw(_decals, _renderers, _poses, _frame.Frustum, _meshes, _textures, _terrains, _eye, _frame.SunDir, _frame.SunColor);
        DrawCalls += _decalPass.DrawCalls;
    }

    private static void EndCamera()
    {
        Gpu.Flush();
        Gpu.DepthMask(true);
        Gpu.CullFace(RlCullBack);
        Gpu.EndCamera();
    }

    private void DrawHeatMapLegend()
    {
        if (HeatMapDraw.Active)
        {
            _heatMap.DrawLegend(_frame.Width, _frame.Height, Fonts);
        }
    }

    private void EndEdgeSmoothing()
    {
        if (_frame.Smoothing)
        {
            _edges.End(_frame.Width, _frame.Height);
            DrawCalls++;
        }
    }

    public void Dispose()
    {
        _batches.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _terrains.Dispose();
        _shaders.Dispose();
        _shadow.Dispose();
        _world.Dispose();
        _sky.Dispose();
        _edges.Dispose();
        _decalPass.Dispose();
        _heatMap.Dispose();
    }

    /// <summary>The level of detail for a mesh whose world box is <paramref name="bounds"/>: cells of at most two pixels on screen.</summary>
    internal int DetailFor(Bounds bounds) =>
        GpuMesh.LevelFor(bounds.Size.Length(), Vector3.Distance(bounds.ClosestPoint(_eye), _eye), _frame.PixelsPerMetre, MaxCellPixels);

    /// <summary>Draws one sub-mesh part with a material at a world matrix, lit by the lights near <paramref name="bounds"/>.</summary>
    internal void DrawPart(Raylib_cs.Mesh part, EngineMaterial material, in Matrix4x4 transposed, Bounds bounds, Light? ownLight)
    {
        PickLights(bounds);
        var shader = SetMaterial(material, 1f, ownLight);
        Gpu.DrawMesh(part, shader.Material, transposed);
    }

    private static FrameLighting Lighting(Vector3 eye, Vector3 sunDir, Vector3 sunColor, float fogDensity)
    {
        Vector3 ambient = Rgb(RenderSettings.AmbientColor);
        Vector3 skyTop = Rgb(RenderSettings.SkyTopColor);
        Vector3 horizon = Vector3.Lerp(Rgb(RenderSettings.SkyBottomColor), Rgb(RenderSettings.FogColor), 0.5f);

        // Light from above takes the sky's hue; light from below is the ground's bounce of the sun.
        Vector3 sky = (ambient * 0.85f) + (skyTop * 0.22f);
        Vector3 ground = (ambient * 0.5f) + (sunColor * new Vector3(0.09f, 0.085f, 0.075f));
        return new FrameLighting
        {
            ViewPos = eye,
            SunDir = sunDir,
            SunColor = sunColor,
            SkyAmbient = sky,
            GroundAmbient = ground,
            SkyTop = skyTop,
            SkyHorizon = horizon,
            FogColor = horizon,
            FogDensity = fogDensity,
        };
    }

    private static Vector3 Rgb(ColorRgba c) => new(c.R, c.G, c.B);

    // The casters that keep still go into the still map, drawn again only when they change; the
    // frame's map starts as a copy of it and gets only the moving casters on top.
    private void DrawShadowDepth(Camera camera, Vector3 sunDir, int width, int height)
    {
        float radius = QualitySettings.ShadowRadius;

        // Centred a little ahead of the eye, where the car the camera follows sits.
        Vector3 forward = camera.Transform.Forward;
        Vector3 focus = camera.Transform.Position + (forward * radius * 0.55f);
        _shadow.Place(QualitySettings.ShadowMapSize, focus, radius, sunDir);
        _casters.BeginFrame();
        foreach (var solo in _solo)
        {
            // A flat slab such as the ground casts nothing worth a pass over its whole area.
            if (solo.Renderer.CastShadows && !IsFlat(solo.Bounds))
            {
                _casters.Add(solo.Renderer, solo.Mesh, solo.Matrix, solo.Bounds);
            }
        }

        _batches.AddShadowCasters(_casters);
        var depth = _shadow.DepthMaterial;
        Vector3 stillCentre = _shadow.StillCentre;
        float stillReach = _shadow.StillRadius;
        if (!_shadow.StillValid || _casters.StillChanged(stillCentre, stillReach))
        {
            _shadow.BeginStill();
            foreach (var c in _casters.All)
            {
                if (c.Still && ShadowCasters.Reaches(c.Bounds, stillCentre, stillReach))
                {
                    DrawCaster(c, depth);
                }
            }

            _shadow.End(width, height);
            _casters.MarkDrawn(stillCentre, stillReach);
        }

        Vector3 centre = _shadow.Centre;
        float reach = _shadow.Radius;
        int moving = 0;
        foreach (var c in _casters.All)
        {
            if (!c.Still && ShadowCasters.Reaches(c.Bounds, centre, reach))
            {
                moving++;
            }
        }

        // Nothing moves and the frame's map is already the still map's square: it stands as it is.
        if (moving > 0 || !_shadow.FrameIsStillCopy)
        {
            _shadow.BeginFrame(fromStill: true);
            foreach (var c in _casters.All)
            {
                if (!c.Still && ShadowCasters.Reaches(c.Bounds, centre, reach))
                {
                    DrawCaster(c, depth);
                }
            }

            _shadow.End(width, height, stillCopy: moving == 0);
        }

        ShadowDrawCalls = DrawCalls;
    }

    private void DrawCaster(in ShadowCasters.Caster c, Raylib_cs.Material depth)
    {
        var transposed = Matrix4x4.Transpose(c.World);

        // Cells of up to three texels: the filtered lookup blurs that much anyway.
        int level = GpuMesh.LevelFor(c.Bounds.Size.Length(), 1f, _shadow.Size / (2f * QualitySettings.ShadowRadius), 3f);
        foreach (var part in _meshes.Get(c.Mesh).PartsAt(level, c.Mesh))
        {
            Gpu.DrawMesh(part.Mesh, depth, transposed);
            DrawCalls++;
        }
    }

    private static bool IsTransparent(MeshRenderer r) =>
        r.MaterialForSubMesh(0) is { } m && (m.IsTransparent || m.Surface is SurfaceKind.Sparks or SurfaceKind.Smoke);

    private (Vector3 Direction, Vector3 Color) FindSun()
    {
        Light? sun = RenderSettings.Sun is { } s && s.IsAlive && s.IsActiveAndEnabled ? s : null;
        if (sun is null)
        {
            foreach (var l in _lights)
            {
                if (l.Enabled && l.Type == LightType.Directional)
                {
                    sun = l;
                    break;
                }
            }
        }

        if (sun is null)
        {
            return (RenderSettings.DefaultSunDirection, new Vector3(0.9f, 0.88f, 0.82f));
        }

        var c = sun.Color;
        return (sun.Transform.Forward, new Vector3(c.R, c.G, c.B) * sun.Intensity);
    }

    private static bool HasSeeThroughPart(MeshRenderer r, EngineMesh mesh)
    {
        for (int s = 1; s < mesh.SubMeshCount; s++)
        {
            if (r.MaterialForSubMesh(s) is { IsTransparent: true })
            {
                return true;
            }
        }

        return false;
    }

    private void DrawRenderer(MeshRenderer r, EngineMesh mesh, Matrix4x4 matrix, Bounds bounds, PartsToDraw which = PartsToDraw.All)
    {
        var transposed = Matrix4x4.Transpose(matrix);
        if (which == PartsToDraw.SeeThrough && HeatMapDraw.Active)
        {
            // The heat map drew the whole mesh in the solid pass.
            return;
        }

        if (HeatMapDraw.Active && r.GetComponent<MeshFilter>() is { } filter)
        {
            int heatCalls = _heatMap.TryDraw(filter, transposed);
            if (heatCalls > 0)
            {
                DrawCalls += heatCalls;
                return;
            }
        }

        PickLights(bounds);
        var gpu = _meshes.Get(mesh);
        Light? own = null;
        bool looked = false;
        foreach (var part in gpu.PartsAt(DetailFor(bounds), mesh))
        {
            var material = r.MaterialForSubMesh(part.SubMesh) ?? FallbackMaterial;
            if ((which == PartsToDraw.Solid && material.IsTransparent) || (which == PartsToDraw.SeeThrough && !material.IsTransparent))
            {
                continue;
            }

            if (material.Surface == SurfaceKind.Lens && !looked)
            {
                own = r.GetComponent<Light>();
                looked = true;
            }

            var shader = SetMaterial(material, 1f, own);
            Gpu.DrawMesh(part.Mesh, shader.Material, transposed);
            DrawCalls++;
        }
    }

    private LitShader SetMaterial(EngineMaterial m, float opacity, Light? ownLight)
    {
        var baseColor = m.BaseColor;
        baseColor.A *= opacity;
        int kind = m.ShaderName == "Unlit" ? LitShaderSource.KindUnlit : (int)m.Surface;
        if (_flatMirror)
        {
            // At Low the mirror image is only seen dimly through the polished surface, so it is
            // drawn unlit in a shade of its colours: what a lit one would cost is a fifth of the frame.
            kind = LitShaderSource.KindUnlit;
            baseColor = new ColorRgba(baseColor.R * MirrorShade, baseColor.G * MirrorShade, baseColor.B * MirrorShade, baseColor.A);
        }
        var emissive = m.EmissiveColor;
        if (ownLight is not null && ownLight.Enabled && ownLight.Intensity > 0f)
        {
            // A lens with a light behind it (a beacon) glows with that light; a headlight's beam is
            // far stronger than its glass needs to glow, so the glow stops where a beacon's does.
            var c = ownLight.Color;
            float k = MathF.Min(ownLight.Intensity, 1.6f) * 1.6f;
            emissive = new ColorRgba(emissive.R + (c.R * k), emissive.G + (c.G * k), emissive.B + (c.B * k), 1f);
        }

        var shader = _shaders.For(kind);
        shader.SetDetail(_world.For(kind));
        shader.SetFogDensity(m.Surface == SurfaceKind.Foliage ? _frame.LandFog : _frame.Lighting.FogDensity);
        shader.SetSurface(kind, baseColor, _textures.Get(m.Texture), emissive, m.TextureScale, m.Smoothness, m.Metallic);
        shader.SetLights(_pickedLights, _lightPos, _lightDir, _lightColor, _lightRangeCone);
        return shader;
    }

    // The point and spot lights that light the object's box most, as many as the quality level
    // allows: each scored by its intensity times the shader's fall-off at the box's nearest point.
    // Picking by distance alone let a police car's little beacons or a car's tail lamps crowd a
    // floodlight or the headlights out of the few places a surface has.
    private void PickLights(Bounds bounds)
    {
        int max = Math.Min(QualitySettings.PixelLightCount, LitShaderSource.MaxLights);
        int count = 0;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.Enabled || l.Type == LightType.Directional || l.Intensity <= 0f)
            {
                continue;
            }

            float d = Vector3.Distance(bounds.ClosestPoint(l.Transform.Position), l.Transform.Position);
            if (d > l.Range)
            {
                continue;
            }

            float r = d / MathF.Max(l.Range, 0.01f);
            float window = Math.Clamp(1f - (r * r * r * r), 0f, 1f);
            float score = l.Intensity * window * window / (1f + (25f * r * r));

            int slot;
            if (count < max)
            {
                slot = count++;
            }
            else if (max > 0 && score > _nearestScore[max - 1])
            {
                slot = max - 1;
            }
            else
            {
                continue;
            }

            _nearest[slot] = i;
            _nearestScore[slot] = score;
            for (int k = slot; k > 0 && _nearestScore[k] > _nearestScore[k - 1]; k--)
            {
                (_nearest[k], _nearest[k - 1]) = (_nearest[k - 1], _nearest[k]);
                (_nearestScore[k], _nearestScore[k - 1]) = (_nearestScore[k - 1], _nearestScore[k]);
            }
        }

        for (int k = 0; k < count; k++)
        {
            var l = _lights[_nearest[k]];
            var c = l.Color;
            _lightPos[k] = l.Transform.Position;
            _lightDir[k] = l.Transform.Forward;
            _lightColor[k] = new Vector3(c.R, c.G, c.B) * l.Intensity;
            bool spot = l.Type == LightType.Spot;
            float cone = spot ? MathF.Cos(l.SpotAngle * 0.5f * Mathx.Deg2Rad) : -2f;

            // The beam is full up to half the cone's angle; worked out here, not at every pixel.
            float inner = spot ? MathF.Cos(l.SpotAngle * 0.25f * Mathx.Deg2Rad) : -2f;
            _lightRangeCone[k] = new Vector3(MathF.Max(l.Range, 0.01f), cone, inner);
        }

        _pickedLights = count;
    }

    private void DrawTerrains()
    {
        var terrains = Terrain.ActiveTerrains;
        _shaders.World.SetFogDensity(_frame.LandFog);
        for (int t = 0; t < terrains.Count; t++)
        {
            var terrain = terrains[t];
            if (!terrain.IsActiveAndEnabled || terrain.TerrainData is null)
            {
                continue;
            }

            if (!terrain.LitByLamps)
            {
                DrawFarLand(terrain, terrain.TerrainData);
                continue;
            }

            var mesh = _terrains.Get(terrain.TerrainData);
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, terrain.Transform.LocalToWorldMatrix);
            PickLights(bounds);

            var shader = _shaders.World;
            shader.SetDetail(_world.For(LitShaderSource.KindTerrain));
            var surface = TerrainMeshes.Surface;
            shader.SetSurface(LitShaderSource.KindTerrain, surface.BaseColor, TextureCache.White, surface.EmissiveColor, Vector2.One, surface.Smoothness, 0f);
            shader.SetLights(_pickedLights, _lightPos, _lightDir, _lightColor, _lightRangeCone);
            var transposed = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(terrain.GetPosition()));
            foreach (var part in _meshes.Get(mesh).Parts)
            {
                Gpu.DrawMesh(part.Mesh, shader.Material, transposed);
                DrawCalls++;
            }
        }

        _shaders.World.SetFogDensity(_frame.Lighting.FogDensity);
    }

    // Land far off, unlit: its shape is baked into its vertex colours, and the frame's light level
    // (sky and sun, so the night darkens it) tints it; the haze does the rest. A lit terrain pixel
    // with its detail texture cost software GL several times as much, over a band as wide as the sky's.
    private void DrawFarLand(Terrain terrain, TerrainData data)
    {
        var mesh = _terrains.Get(data, baked: true);
        var shader = _shaders.Simple;
        var light = _frame.Lighting.SkyAmbient + (_frame.SunColor * 0.75f);
        shader.SetFogDensity(_frame.LandFog);
        shader.SetSurface(LitShaderSource.KindUnlit, new ColorRgba(light.X, light.Y, light.Z, 1f), TextureCache.White, ColorRgba.Black, Vector2.One, 0f, 0f);
        var transposed = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(terrain.GetPosition()));
        foreach (var part in _meshes.Get(mesh).Parts)
        {
            Gpu.DrawMesh(part.Mesh, shader.Material, transposed);
            DrawCalls++;
        }

        shader.SetFogDensity(_frame.Lighting.FogDensity);
    }

    // The world box of every piece under the root; the blob takes its footprint.
    private void AddToBlob(Transform root, Bounds bounds) =>
        _blobBounds[root] = _blobBounds.TryGetValue(root, out var b) ? Union(b, bounds) : bounds;

    private static Bounds Union(Bounds a, Bounds b) => Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    // Quality 0 has no shadow map: a soft oval under each moving body stands in for its shadow.
    private void DrawBlobs()
    {
        if (!_frame.Blobs)
        {
            return;
        }

        var bodies = _poses.Bodies;
        if (bodies.Count == 0)
        {
            return;
        }

        Gpu.Flush();
        Gpu.DepthMask(false);
        Gpu.PolygonOffset(true, -2f, -4f);
        var quad = _meshes.Get(_blobQuad);
        var blob = _shaders.Simple;
        blob.SetLights(0, _lightPos, _lightDir, _lightColor, _lightRangeCone);
        blob.SetSurface(LitShaderSource.KindBlob, ColorRgba.Black, TextureCache.White, ColorRgba.Black, Vector2.One, 0f, 0f);
        foreach (var body in bodies)
        {
            var root = body.Transform.Root;
            if (!_blobBounds.TryGetValue(root, out var b) || !_frame.Frustum.Sees(b))
            {
                continue;
            }

            // Across and along the body's heading, from its box; laid on the ground under its lowest point.
            body.GetDrawPose(out _, out var drawnRotation);
            Vector3 forward = root == body.Transform ? Vector3.Transform(Vector3.UnitZ, drawnRotation) : root.Forward;
            float yaw = MathF.Atan2(forward.X, forward.Z);
            float c = MathF.Abs(MathF.Cos(yaw)), s = MathF.Abs(MathF.Sin(yaw));
            float det = MathF.Max(0.2f, (c * c) - (s * s));
            float across = MathF.Abs(c * b.Extents.X - s * b.Extents.Z) / det;
            float along = MathF.Abs(c * b.Extents.Z - s * b.Extents.X) / det;
            if (!float.IsFinite(across) || !float.IsFinite(along) || det < 0.25f)
            {
                across = along = MathF.Max(b.Extents.X, b.Extents.Z) * 0.8f;
            }

            var matrix = Matrix4x4.CreateScale(across * 4.2f, 1f, along * 3.4f)
                * Matrix4x4.CreateRotationY(yaw)
                * Matrix4x4.CreateTranslation(b.Center.X, b.Min.Y + 0.01f, b.Center.Z);
            var transposed = Matrix4x4.Transpose(matrix);
            foreach (var part in quad.Parts)
            {
                Gpu.DrawMesh(part.Mesh, blob.Material, transposed);
                DrawCalls++;
            }
        }

        Gpu.Flush();
        Gpu.PolygonOffset(false);
        Gpu.DepthMask(true);
    }

    // A unit square on the ground, facing up (clockwise seen from above).
    private static EngineMesh BlobQuad() => new("blob shadow")
    {
        Vertices = [new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)],
        Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)],
        Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>An opaque renderer drawn on its own this frame, with what both passes need of it.</summary>
    private enum PartsToDraw
    {
        All,
        Solid,
        SeeThrough,
    }

    private readonly record struct Solo(MeshRenderer Renderer, EngineMesh Mesh, Matrix4x4 Matrix, Bounds Bounds, bool Seen);

    /// <summary>What the passes of one frame share, worked out before the first of them.</summary>
    private struct FrameSetup
    {
        public int Width;
        public int Height;
        public float Aspect;
        public Vector3 SunDir;
        public Vector3 SunColor;
        public float DrawDistance;
        public float LandFog;
        public FrameLighting Lighting;
        public bool Blobs;
        public bool Smoothing;
        public Matrix4x4 Projection;

        // How many pixels a metre covers one metre in front of the eye.
        public float PixelsPerMetre;
        public Matrix4x4 View;
        public Frustum Frustum;
    }
}
