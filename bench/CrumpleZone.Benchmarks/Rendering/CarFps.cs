/*
 * Times the same car scene in two ways and returns the same pair from each, frames per second and
 * managed bytes allocated per frame, so that the two can be set side by side. RunHost leaves all
 * drawing to the host, while RunBare first flattens the scene into a list of pieces, one for each
 * sub-mesh that has triangles, through AddPiece, ShaderFor and Upload, and then draws that list
 * itself. Both change one body before drawing a frame and run 30 unmeasured frames before the
 * clock starts. In RunBare the quality level and the window come before any shader, texture or
 * mesh, and all of these are released before the window closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CrumpleZone.Desktop;
using CrumpleZone.Desktop.Rendering;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using Raylib_cs;
using EngineMesh = CrumpleZone.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace CrumpleZone.Benchmarks.Rendering;

/// <summary>
/// The car scene of the render benchmark: through the desktop host, and as a bare raylib loop
/// that uploads the same meshes, draws every sub-mesh with the same shader family, the same
/// shadow pass and the same sky, and rewrites one body's vertices a frame. The bare loop merges
/// nothing and works out no dent shading, so it is what the host has to keep up with.
/// </summary>
internal static class CarFps
{
    /// <summary>
    /// Without a screenshot path it prints the draw call figures of the last timed frame; with one
    /// it saves a picture instead. Both happen after the clock and the byte count have stopped, so
    /// neither touches the result. The frame count must be above zero, since the bytes are divided
    /// by it.
    /// </summary>
    public static (double Fps, double BytesPerFrame) RunHost(int frames, int width, int height, int quality, string? screenshot, bool night = false)
    {
        Application.TargetFrameRate = 0;
        using var loop = new GameLoop();
        var scene = new CarBenchScene(night);
        using var host = new DesktopHost(width, height, false, quality);
        host.FpsVisible = false;
        int frame = 0;
        void OneFrame()
        {
            // The rising number picks both body and shape: with five bodies, frames 0 to 4 dent
            // them in turn and frames 5 to 9 put them back.
            scene.Deform(frame++);
            host.RunFrame(loop);
            host.Render(loop);
        }

        // First-time work such as JIT compilation and first uploads falls in these frames and
        // stays out of the figures.
        for (int i = 0; i < 30; i++)
        {
            OneFrame();
        }

        // Counts only what this thread allocates; allocations on worker threads do not show in the
        // result.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            OneFrame();
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (screenshot is null)
        {
            int before = 0;
            foreach (var r in scene.CarPieces)
            {
                before += SubMeshesDrawn(r);
            }

            // The ground and the sky are one call each; the rest of the main pass is the cars.
            int main = host.LastDrawCalls - host.LastShadowDrawCalls;
            // The per-car figures are averages over the five cars: 52 calls in the main pass give
            // (52 - 2) / 5 = 10.0.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw calls  : {host.LastDrawCalls} a frame ({host.LastShadowDrawCalls} shadow pass, {main} main pass); per car {(main - 2) / (double)CarBenchScene.CarCount:0.0} in the main pass, {before / (double)CarBenchScene.CarCount:0.0} with one call per sub-mesh"));
        }
        else
        {
            host.FpsVisible = true;
            for (int i = 0; i < 5; i++)
            {
                OneFrame();
            }

            // The request is followed by one more frame, so that there is a render after it to
            // take the picture from.
            host.RequestScreenshot(screenshot);
            OneFrame();
        }

        // For example, 600 frames in 2 seconds give 300 frames per second.
        return (frames / watch.Elapsed.TotalSeconds, bytes / (double)frames);
    }

    public static unsafe (double Fps, double BytesPerFrame) RunBare(int frames, int width, int height, int quality)
    {
        // Must come before the first ShaderFor call, which builds the shadow tap count into the
        // shader source.
        QualitySettings.SetQualityLevel(quality);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No flags means no vsync is asked for, and a target of 0 below lifts raylib's own frame
        // limit, so the loop runs as fast as it can.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "bare raylib");
        Raylib.SetTargetFPS(0);

        // The scene is only built for its meshes, materials and places: its loop never runs a frame.
        using var loop = new GameLoop();
        var scene = new CarBenchScene();
        var shadow = new ShadowMap();
        var sky = new SkyPass();
        var world = new WorldTextures();
        var shaders = new Dictionary<string, Shader>();
        var pieces = new List<(RlMesh Mesh, RlMaterial Material, Shader Shader, int Kind, Matrix4x4 World, EngineMesh Source, int SubMesh, bool Caster)>();

        // Compiles one shader per family on first use and hands the same one to every later piece
        // of that family. Asphalt and concrete share a shader, so the kind has to be set again for
        // each draw.
        Shader ShaderFor(int kind)
        {
            string family = kind switch
            {
                (int)SurfaceKind.Paint => "PAINT",
                (int)SurfaceKind.Glass => "GLASS",
                (int)SurfaceKind.Asphalt or (int)SurfaceKind.Concrete => "WORLD",
                _ => "GENERIC",
            };
            if (!shaders.TryGetValue(family, out var sh))
            {
                // Each define needs a line of its own. The tap count is held to 1 to 5, so a
                // setting of 8 compiles as 5 and a setting of 0 as 1.
                string defines = "#define " + family + "\n#define SHADOWS\n#define SHADOW_TAPS " + Math.Clamp(QualitySettings.ShadowFilterTaps, 1, 5);
                sh = Raylib.LoadShaderFromMemory(LitShaderSource.For(LitShaderSource.Vertex, defines), LitShaderSource.For(LitShaderSource.Fragment, defines));
                sh.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(sh, "viewPos");
                shaders.Add(family, sh);
            }

            return sh;
        }

        void AddPiece(MeshRenderer r, bool caster)
        {
            var source = r.GetComponent<MeshFilter>()!.SharedMesh!;
            for (int s = 0; s < source.SubMeshCount; s++)
            {
                if (source.GetTrianglesSpan(s).Length == 0)
                {
                    continue;
                }

                var m = r.MaterialForSubMesh(s)!;
                int kind = (int)m.Surface;
                var sh = ShaderFor(kind);
                var material = Raylib.LoadMaterialDefault();
                material.Shader = sh;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuMesh.ToColor(m.BaseColor);
                // The metalness and normal slots serve only as carriers here: DrawMesh binds the
                // textures of a material's maps, which brings the surface texture and the shadow
                // map to the shader.
                material.Maps[(int)MaterialMapIndex.Metalness].Texture = world.For(kind);
                material.Maps[(int)MaterialMapIndex.Normal].Texture = shadow.Texture;
                // The world matrix is taken once, which holds because nothing moves the objects
                // afterwards; Deform rewrites vertices only.
                pieces.Add((Upload(source, s), material, sh, kind, r.Transform.LocalToWorldMatrix, source, s, caster));
            }
        }

        var ground = SceneObject.Find("Ground")!.GetComponent<MeshRenderer>()!;
        // The ground is drawn in the main pass but left out of the shadow pass.
        AddPiece(ground, false);
        foreach (var r in scene.CarPieces)
        {
            AddPiece(r, true);
        }

        var sunLight = SceneObject.Find("Sun")!.GetComponent<Light>()!;
        Vector3 sunDir = sunLight.Transform.Forward;
        Vector3 sunColor = new Vector3(1f, 1f, 1f) * sunLight.Intensity;
        var camera = scene.Camera;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionFor(width / (float)height);
        Vector3 eye = camera.Transform.Position;
        var lighting = new FrameLighting
        {
            ViewPos = eye,
            SunDir = sunDir,
            SunColor = sunColor,
            SkyAmbient = new Vector3(0.35f, 0.4f, 0.5f),
            GroundAmbient = new Vector3(0.25f, 0.24f, 0.22f),
            SkyTop = new Vector3(0.25f, 0.45f, 0.78f),
            SkyHorizon = new Vector3(0.7f, 0.76f, 0.85f),
            FogColor = new Vector3(0.7f, 0.76f, 0.85f),
            FogDensity = 0.004f,
        };

        int frame = 0;
        void OneFrame()
        {
            // One body a frame takes its dented or its rest shape, as in the host's run.
            scene.Deform(frame);
            // Must pick the same body as Deform did, so it uses the frame number before it is
            // raised. With five bodies, frame 7 gives body 2 in both places.
            var body = scene.Bodies[frame % scene.Bodies.Count].Mesh;
            frame++;
            // The deformed body's positions go up once a frame, about what the host sends (its parts
            // hold only the vertices of their sub-mesh); a full copy into every sub-mesh's piece, as
            // this loop did, was several times the host's upload.
            foreach (var p in pieces)
            {
                if (ReferenceEquals(p.Source, body))
                {
                    // The tuple is a copy, but its mesh holds pointers, so this writes into the
                    // piece's own memory, and the next call sends that to buffer 0, the positions.
                    // The lengths agree because Upload gives every piece all the vertices of its
                    // source.
                    body.VerticesSpan.CopyTo(p.Mesh.VerticesAs<Vector3>());
                    Raylib.UpdateMeshBuffer(p.Mesh, 0, (ReadOnlySpan<Vector3>)p.Mesh.VerticesAs<Vector3>(), 0);
                    break;
                }
            }

            Raylib.BeginDrawing();
            float radius = QualitySettings.ShadowRadius;
            // The shadowed area is centred ahead of the camera, not on it: a radius of 40 puts the
            // centre 22 units along the view direction.
            shadow.Begin(QualitySettings.ShadowMapSize, eye + (camera.Transform.Forward * radius * 0.55f), radius, sunDir);
            foreach (var p in pieces)
            {
                if (p.Caster)
                {
                    // System.Numerics keeps the translation in the last row and raylib expects it
                    // in the last column, hence the transpose here and at the other matrices
                    // handed over.
                    Raylib.DrawMesh(p.Mesh, shadow.DepthMaterial, Matrix4x4.Transpose(p.World));
                }
            }

            shadow.End(width, height);
            foreach (var sh in shaders.Values)
            {
                SetFrame(sh, lighting, shadow.ViewProjection, shadow.Size);
            }

            Raylib.ClearBackground(Color.SkyBlue);
            // This camera only serves to enter raylib's 3D mode; the two calls after it replace
            // its matrices with those of the scene's camera.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            // In rlgl 0 culls front faces and 1 culls back faces, raylib's usual state, which is
            // put back after the sky.
            Rlgl.SetCullFace(0);
            foreach (var p in pieces)
            {
                // A uniform keeps its last value in the shader, so without this a piece would be
                // drawn with the kind of the piece before it in the same family.
                Raylib.SetShaderValue(p.Shader, Raylib.GetShaderLocation(p.Shader, "kind"), p.Kind, ShaderUniformDataType.Int);
                Raylib.DrawMesh(p.Mesh, p.Material, Matrix4x4.Transpose(p.World));
            }

            sky.Draw(view, projection, lighting, width, height);
            // Flushes whatever is still batched while the culling above is in force.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        for (int i = 0; i < 30; i++)
        {
            OneFrame();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            OneFrame();
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        foreach (var p in pieces)
        {
            Raylib.UnloadMesh(p.Mesh);
            // Frees only the map array that LoadMaterialDefault allocated. UnloadMaterial would
            // also release the shader and textures, which other pieces share and which are
            // released once below.
            Raylib.MemFree(p.Material.Maps);
        }

        foreach (var sh in shaders.Values)
        {
            Raylib.UnloadShader(sh);
        }

        shadow.Dispose();
        sky.Dispose();
        world.Dispose();
        // Comes last because closing the window destroys the graphics context that the unload
        // calls need.
        Raylib.CloseWindow();
        return (frames / watch.Elapsed.TotalSeconds, bytes / (double)frames);
    }

    /// <summary>
    /// Counts the sub-meshes AddPiece would turn into pieces: three with one empty give 2, and a
    /// missing mesh gives 0.
    /// </summary>
    private static int SubMeshesDrawn(MeshRenderer r)
    {
        var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
        int n = 0;
        for (int s = 0; mesh is not null && s < mesh.SubMeshCount; s++)
        {
            n += mesh.GetTrianglesSpan(s).Length > 0 ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// Sets the values that hold for a whole frame, once per shader. A shader that lacks one of
    /// these names gets location -1, which OpenGL ignores, so one list serves every family.
    /// </summary>
    private static void SetFrame(Shader sh, in FrameLighting f, Matrix4x4 lightViewProjection, int shadowSize)
    {
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "viewPos"), f.ViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "sunDir"), f.SunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "sunColor"), f.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "skyAmbient"), f.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "groundAmbient"), f.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "skyTop"), f.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "skyHorizon"), f.SkyHorizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "fogColor"), f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "fogDensity"), f.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "texScale"), Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "smoothness"), 0.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "shadowOn"), 1f, ShaderUniformDataType.Float);
        // The width of one shadow map texel in texture coordinates: a map 2048 wide gives about
        // 0.00049.
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "shadowTexel"), 1f / shadowSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(sh, Raylib.GetShaderLocation(sh, "lightVP"), Matrix4x4.Transpose(lightViewProjection));
    }

    /// <summary>
    /// Copies all vertices of the mesh but only the triangles of one sub-mesh, so the indices stay
    /// valid without renumbering, at the price of repeated vertices for meshes with several
    /// sub-meshes.
    /// </summary>
    private static unsafe RlMesh Upload(EngineMesh source, int subMesh)
    {
        var tris = source.GetTrianglesSpan(subMesh);
        int count = source.VertexCount;
        var m = new RlMesh(count, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        m.AllocColors();
        m.AllocIndices();
        source.VerticesSpan.CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var colors = m.ColorsAs<Color>();
        for (int i = 0; i < count; i++)
        {
            // Normals, texture coordinates and colours may be shorter than the positions or empty;
            // the missing ones become straight up, zero and white.
            normals[i] = i < source.NormalsSpan.Length ? source.NormalsSpan[i] : Vector3.UnitY;
            uv[i] = i < source.UvSpan.Length ? source.UvSpan[i] : Vector2.Zero;
            colors[i] = i < source.ColorsSpan.Length ? GpuMesh.ToColor(source.ColorsSpan[i]) : Color.White;
        }

        m.TexCoords2As<Vector2>().Clear();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < tris.Length; i++)
        {
            // raylib's indices are 16 bits wide, so a source mesh may hold at most 65,536
            // vertices.
            idx[i] = (ushort)tris[i];
        }

        // Asks for dynamic buffers, since a body's positions are sent again while the loop runs.
        // The arrays in main memory stay with the mesh until UnloadMesh, and the frame loop writes
        // into them.
        Raylib.UploadMesh(ref m, true);
        return m;
    }
}
