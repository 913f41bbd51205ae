/*
 * Redraws the opaque surfaces within a decal's reach, once per decal that survives the culling in
 * Draw. The constructor builds the shader and one material shared by all decals; Draw refills that
 * material and the uniforms for each decal, then passes the decal's world bounds to DrawOn and
 * DrawOnTerrains. Those helpers only compare bounds and count DrawCalls, while the exact cut to
 * the box happens per fragment in the shader. DrawPoses.BeginFrame must have run for the frame, or
 * decals and receivers are placed with old corrections.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Paints decal projectors onto the opaque meshes their boxes reach (a car's flank, the ground
/// under it): each receiving mesh is drawn again with the decal shader, blended by alpha, or
/// added as light for a glowing decal. Owns its shader; draws from lists the scene renderer
/// keeps, so it allocates nothing per frame.
/// </summary>
internal sealed unsafe class DecalPass : IDisposable
{
    private readonly Shader _shader;
    /// <summary>
    /// Maps points to native memory that Draw overwrites for each decal, so between calls it holds
    /// the last decal's colour and texture.
    /// </summary>
    private readonly Raylib_cs.Material _material;
    private readonly int _worldToDecal, _projection, _ambient, _sunDir, _sunColor, _glow;

    public DecalPass()
    {
        _shader = Raylib.LoadShaderFromMemory(DecalShaderSource.Vertex, DecalShaderSource.Fragment);
        // raylib can hand back its default shader when compiling fails, so a non-zero id alone
        // proves nothing; the id is also compared with the default one.
        if (_shader.Id == 0 || !Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The decal shader did not compile on this GPU.");
        }

        // A uniform the GLSL compiler dropped gives location -1, and setting it later has no
        // effect.
        _worldToDecal = Raylib.GetShaderLocation(_shader, "worldToDecal");
        _projection = Raylib.GetShaderLocation(_shader, "projection");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _glow = Raylib.GetShaderLocation(_shader, "glow");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>
    /// Meshes drawn by the last Draw: one receiver with three opaque parts under two decals adds 6.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws every enabled decal in reach of <paramref name="eye"/> onto the opaque
    /// <paramref name="receivers"/> and the active terrains; call inside 3D mode with depth writes off.
    /// </summary>
    public void Draw(List<DecalProjector> decals, List<MeshRenderer> receivers, DrawPoses poses, in Frustum view, GpuMeshCache meshes, TextureCache textures, TerrainMeshes terrains, Vector3 eye, Vector3 sunDir, Vector3 sunColor)
    {
        DrawCalls = 0;
        bool begun = false;
        foreach (var d in decals)
        {
            var m = d.Material;
            // A decal exactly at DrawDistance is still drawn; one without a material is skipped.
            if (!d.Enabled || m is null || d.FadeFactor <= 0f || Vector3.Distance(d.Transform.Position, eye) > d.DrawDistance)
            {
                continue;
            }

            // Receivers get the same kind of correction in DrawOn, so a decal on a moving body
            // stays fixed to its paint between physics steps.
            var boxToWorld = poses.Apply(d.Transform, d.BoxToWorld);
            // A box scaled to zero on some axis has no inverse, and so no way to map fragments
            // into it.
            if (!Matrix4x4.Invert(boxToWorld, out var worldToBox))
            {
                continue;
            }

            var box = new Bounds(Vector3.Zero, Vector3.One).Transformed(boxToWorld);
            if (!view.Sees(box))
            {
                continue;
            }

            // Light uniforms are the same for all decals and stay set in the shader, so they are
            // sent once, and not at all when no decal survives.
            if (!begun)
            {
                begun = true;
                var ambient = RenderSettings.AmbientColor;
                Gpu.Uniform(_shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
                Gpu.Uniform(_shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
                Gpu.Uniform(_shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
            }

            bool glow = m.IsEmissive;
            var color = m.BaseColor;
            // Fade scales the material's own alpha: 0.8 at fade 0.5 gives 0.4, and a fade above 1
            // leaves 0.8.
            color.A *= Math.Clamp(d.FadeFactor, 0f, 1f);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuMesh.ToColor(color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(m.Texture);
            // System.Numerics keeps translation in the last row and raylib in the last column,
            // hence the transpose.
            Gpu.UniformMatrix(_shader, _worldToDecal, Matrix4x4.Transpose(worldToBox));
            Gpu.Uniform(_shader, _projection, Vector3.Normalize(d.Transform.Forward), ShaderUniformDataType.Vec3);
            Gpu.Uniform(_shader, _glow, glow ? 1f : 0f, ShaderUniformDataType.Float);
            // Mesh draws bypass raylib's batch, so shapes already queued must go out first, under
            // the blend mode they were queued for.
            Gpu.Flush();
            Gpu.BeginBlendMode(glow ? BlendMode.Additive : BlendMode.Alpha);
            foreach (var r in receivers)
            {
                DrawOn(r, box, poses, meshes);
            }

            DrawOnTerrains(box, meshes, terrains);

            Gpu.EndBlendMode();
        }
    }

    public void Dispose()
    {
        // The material is not unloaded as a whole, since that would also unload its texture, which
        // came from the TextureCache; only the map array is freed.
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }

    private void DrawOnTerrains(Bounds box, GpuMeshCache meshes, TerrainMeshes terrains)
    {
        var active = Terrain.ActiveTerrains;
        for (int t = 0; t < active.Count; t++)
        {
            var terrain = active[t];
            if (!terrain.IsActiveAndEnabled || terrain.TerrainData is null)
            {
                continue;
            }

            var mesh = terrains.Get(terrain.TerrainData);
            // Terrains are placed by translation alone; rotation and scale play no part.
            var matrix = Matrix4x4.CreateTranslation(terrain.GetPosition());
            if (!MeshRenderer.TransformBounds(mesh.Bounds, matrix).Intersects(box))
            {
                continue;
            }

            var transposed = Matrix4x4.Transpose(matrix);
            foreach (var part in meshes.Get(mesh).Parts)
            {
                Gpu.DrawMesh(part.Mesh, _material, transposed);
                DrawCalls++;
            }
        }
    }

    private void DrawOn(MeshRenderer r, Bounds box, DrawPoses poses, GpuMeshCache meshes)
    {
        // A transparent first submesh rules out the whole renderer, while a missing material
        // counts as opaque.
        if (!r.Enabled || r.MaterialForSubMesh(0)?.IsTransparent == true)
        {
            return;
        }

        var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            return;
        }

        var matrix = poses.WorldOf(r.Transform);
        if (!MeshRenderer.TransformBounds(mesh.Bounds, matrix).Intersects(box))
        {
            return;
        }

        var transposed = Matrix4x4.Transpose(matrix);
        foreach (var part in meshes.Get(mesh).Parts)
        {
            // Glass and other see-through parts of a mesh keep their look.
            if (r.MaterialForSubMesh(part.SubMesh)?.IsTransparent == true)
            {
                continue;
            }

            Gpu.DrawMesh(part.Mesh, _material, transposed);
            DrawCalls++;
        }
    }
}
