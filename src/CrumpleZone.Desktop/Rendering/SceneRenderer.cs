using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = CrumpleZone.Engine.Rendering.Material;
using EngineMesh = CrumpleZone.Engine.Rendering.Mesh;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Draws the loaded scenes from one camera: sky, terrain, every enabled mesh renderer (opaque
/// first, then see-through ones), then decals. Works from lists kept between frames, so a frame
/// allocates nothing once every mesh is on the GPU.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int RlCullFront = 0;
    private const int RlCullBack = 1;

    private static readonly EngineMaterial FallbackMaterial = new("Default", new ColorRgba(0.8f, 0.8f, 0.8f));

    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly TerrainMeshes _terrains = new();
    private readonly LitShader _shader = new();
    private readonly HeatMapDraw _heatMap = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<Light> _lights = new();
    private readonly List<DecalProjector> _decals = new();
    private readonly EngineMesh _decalQuad = DecalQuad();
    private readonly int[] _nearest = new int[LitShaderSource.MaxLights];
    private readonly float[] _nearestScore = new float[LitShaderSource.MaxLights];
    private readonly Vector3[] _lightPos = new Vector3[LitShaderSource.MaxLights];
    private readonly Vector3[] _lightDir = new Vector3[LitShaderSource.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[LitShaderSource.MaxLights];
    private readonly Vector2[] _lightRangeCone = new Vector2[LitShaderSource.MaxLights];

    public int DrawCalls { get; private set; }

    public void Render(GameLoop loop, Camera camera)
    {
        DrawCalls = 0;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float aspect = height <= 0 ? 1f : width / (float)height;
        Vector3 eye = camera.Transform.Position;

        DrawBackground(camera, width, height);

        loop.FindAll(_renderers, includeInactive: false);
        loop.FindAll(_lights, includeInactive: false);
        loop.FindAll(_decals, includeInactive: false);

        var (sunDir, sunColor) = FindSun();
        // Lower quality levels draw less far; the fog thickens with them so that objects fade in instead of popping up.
        float drawDistance = MathF.Min(QualitySettings.DrawDistance, camera.FarClip);
        float fogDensity = RenderSettings.FogEnabled ? MathF.Max(RenderSettings.FogDensity, 2f / drawDistance) : 0f;
        _shader.SetFrame(eye, RenderSettings.AmbientColor, sunDir, sunColor, RenderSettings.FogColor, fogDensity);
        _heatMap.BeginFrame(eye);

        // raylib's 3D mode pushes its own matrices; they are replaced at once by the camera's.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionFor(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));

        // Front faces of this world wind clockwise on screen, and the z mirror keeps them so; OpenGL
        // calls counter-clockwise the front, so the faces to drop are the ones it calls front.
        Rlgl.SetCullFace(RlCullFront);

        DrawTerrains(eye);

        _transparent.Clear();
        foreach (var r in _renderers)
        {
            if (r.Enabled && IsTransparent(r))
            {
                _transparent.Add(r);
            }
            else if (r.Enabled)
            {
                DrawRenderer(r, eye, drawDistance);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var r in _transparent)
        {
            DrawRenderer(r, eye, drawDistance);
        }

        DrawDecals(eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(RlCullBack);
        Raylib.EndMode3D();
        if (HeatMapDraw.Active)
        {
            _heatMap.DrawLegend(width, height);
        }

        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _terrains.Dispose();
        _shader.Dispose();
        _heatMap.Dispose();
    }

    private static void DrawBackground(Camera camera, int width, int height)
    {
        if (!camera.DrawSky)
        {
            Raylib.ClearBackground(GpuMesh.ToColor(camera.ClearColor));
            return;
        }

        // The sky covers the whole window and is opaque: blending it would only cost a framebuffer read per pixel.
        Raylib.ClearBackground(GpuMesh.ToColor(RenderSettings.SkyBottomColor));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, width, height, GpuMesh.ToColor(RenderSettings.SkyTopColor), GpuMesh.ToColor(RenderSettings.SkyBottomColor));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static bool IsTransparent(MeshRenderer r) => r.MaterialForSubMesh(0)?.IsTransparent == true;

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

    private void DrawRenderer(MeshRenderer r, Vector3 eye, float drawDistance)
    {
        var filter = r.GetComponent<MeshFilter>();
        var mesh = filter?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            return;
        }

        var matrix = r.Transform.LocalToWorldMatrix;
        var bounds = MeshRenderer.TransformBounds(mesh.Bounds, matrix);
        if (Vector3.Distance(bounds.ClosestPoint(eye), eye) > drawDistance)
        {
            return;
        }

        var transposed = Matrix4x4.Transpose(matrix);
        int heatCalls = HeatMapDraw.Active ? _heatMap.TryDraw(filter, transposed) : 0;
        if (heatCalls > 0)
        {
            DrawCalls += heatCalls;
            return;
        }

        PickLights(bounds);
        var gpu = _meshes.Get(mesh);
        foreach (var part in gpu.Parts)
        {
            SetMaterial(r.MaterialForSubMesh(part.SubMesh) ?? FallbackMaterial, 1f);
            Raylib.DrawMesh(part.Mesh, _shader.Material, transposed);
            DrawCalls++;
        }
    }

    private void SetMaterial(EngineMaterial m, float opacity)
    {
        var baseColor = m.BaseColor;
        baseColor.A *= opacity;
        _shader.SetSurface(baseColor, _textures.Get(m.Texture), m.EmissiveColor, m.TextureScale, m.Smoothness, m.ShaderName == "Unlit");
    }

    // The nearest point and spot lights by distance from the object's box, as many as the quality level allows.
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

            int slot;
            if (count < max)
            {
                slot = count++;
            }
            else if (max > 0 && d < _nearestScore[max - 1])
            {
                slot = max - 1;
            }
            else
            {
                continue;
            }

            _nearest[slot] = i;
            _nearestScore[slot] = d;
            for (int k = slot; k > 0 && _nearestScore[k] < _nearestScore[k - 1]; k--)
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
            float cone = l.Type == LightType.Spot ? MathF.Cos(l.SpotAngle * 0.5f * Mathx.Deg2Rad) : -2f;
            _lightRangeCone[k] = new Vector2(MathF.Max(l.Range, 0.01f), cone);
        }

        _shader.SetLights(count, _lightPos, _lightDir, _lightColor, _lightRangeCone);
    }

    private void DrawTerrains(Vector3 eye)
    {
        var terrains = Terrain.ActiveTerrains;
        for (int t = 0; t < terrains.Count; t++)
        {
            var terrain = terrains[t];
            if (!terrain.IsActiveAndEnabled || terrain.TerrainData is null)
            {
                continue;
            }

            var mesh = _terrains.Get(terrain.TerrainData);
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, terrain.Transform.LocalToWorldMatrix);
            PickLights(bounds);
            SetMaterial(TerrainMeshes.Surface, 1f);
            var transposed = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(terrain.GetPosition()));
            foreach (var part in _meshes.Get(mesh).Parts)
            {
                Raylib.DrawMesh(part.Mesh, _shader.Material, transposed);
                DrawCalls++;
            }
        }
    }

    private void DrawDecals(Vector3 eye)
    {
        Rlgl.DisableBackfaceCulling();
        var quad = _meshes.Get(_decalQuad);
        foreach (var d in _decals)
        {
            if (!d.Enabled || d.Material is null || d.FadeFactor <= 0f || Vector3.Distance(d.Transform.Position, eye) > d.DrawDistance)
            {
                continue;
            }

            SetMaterial(d.Material, Math.Clamp(d.FadeFactor, 0f, 1f));
            _shader.SetLights(0, _lightPos, _lightDir, _lightColor, _lightRangeCone);
            var transposed = Matrix4x4.Transpose(d.QuadToWorld);
            foreach (var part in quad.Parts)
            {
                Raylib.DrawMesh(part.Mesh, _shader.Material, transposed);
                DrawCalls++;
            }
        }

        Rlgl.EnableBackfaceCulling();
    }

    private static EngineMesh DecalQuad()
    {
        var mesh = new EngineMesh("decal quad")
        {
            Vertices = [new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)],
            Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        return mesh;
    }
}
