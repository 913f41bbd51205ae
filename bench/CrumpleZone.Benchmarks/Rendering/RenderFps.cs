/*
 * Each way of drawing gets a fresh window, 30 unmeasured frames and then the timed ones, and comes
 * back as frames per second and managed bytes per frame on the calling thread. Run reads the
 * options and picks one of three paths: a night picture with no timing, the game's scenes through
 * RunScenes, or rounds of bare and host runs for the cars or the blobs. What is judged is the
 * ratio of host to bare within a round, averaged over the rounds, not the raw speeds. RunHost and
 * RunBare are the two sides of the blob scene and must keep their warm-up and frame counts alike
 * for that ratio to mean anything.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CrumpleZone.Desktop;
using CrumpleZone.Desktop.Rendering;
using CrumpleZone.Engine.Core;
using Raylib_cs;

namespace CrumpleZone.Benchmarks.Rendering;

/// <summary>
/// Frames per second of a benchmark scene drawn through the desktop host, beside a bare raylib
/// loop that draws the same meshes with the same shaders, shadow pass and window size. The car
/// scene (the default) is the five vehicle designs on asphalt with the sun's shadows at quality 1;
/// the blob scene is ten 20,000-vertex blobs. A window cannot live inside BenchmarkDotNet's child
/// processes, so this is a plain console mode:
/// <c>render-fps [--scene all|garage|proving|yard|lab|cars|blobs] [--frames N] [--rounds N] [--width W] [--height H] [--quality Q] [--screenshot FILE]</c>;
/// the game's scenes (all four by default) are each drawn against a replay of one recorded host frame (<see cref="SceneFps"/>);
/// <c>--night-screenshot FILE</c> only pictures the car scene at night with the police bar's red lamps lit.
/// </summary>
internal static class RenderFps
{
    /// <summary>
    /// Returns the exit code: 0 once the work is done, 2 when there is no display or RunScenes
    /// knows no scene by the given name.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 300);
        int width = Option(args, "--width", 1280);
        int height = Option(args, "--height", 720);
        int quality = Option(args, "--quality", 1);
        string? screenshot = StringOption(args, "--screenshot");
        string sceneName = StringOption(args, "--scene") ?? "all";
        bool cars = sceneName == "cars";
        string? nightShot = StringOption(args, "--night-screenshot");
        if (nightShot is not null)
        {
            CarFps.RunHost(10, width, height, quality, nightShot, night: true);
            return 0;
        }

        string? noDisplay = DesktopHost.CheckDisplay();
        if (noDisplay is not null)
        {
            Console.Error.WriteLine(noDisplay);
            return 2;
        }

        int rounds = Option(args, "--rounds", 6);
        // Every name but these two goes to RunScenes, the default "all" and misspelt names
        // included; the latter are turned down there.
        if (sceneName != "cars" && sceneName != "blobs")
        {
            return RunScenes(sceneName, frames, rounds, width, height, quality, screenshot);
        }

        // Software GL under Xvfb drifts from run to run and with the machine's load, so the two loops
        // take turns, the one that goes first alternating round by round, and the figure is the
        // mean of the rounds' paired ratios (each ratio of two runs seconds apart). Both loops warm
        // up with the same 30 frames before their timed ones.
        var bare = (Fps: 0.0, BytesPerFrame: 0.0);
        var host = (Fps: 0.0, BytesPerFrame: 0.0);
        var ratios = new List<double>();
        for (int round = 1; round <= rounds; round++)
        {
            (double Fps, double BytesPerFrame) b, h;
            bool bareFirst = round % 2 == 1;
            if (bareFirst)
            {
                b = cars ? CarFps.RunBare(frames, width, height, quality) : RunBare(frames, width, height);
                h = cars ? CarFps.RunHost(frames, width, height, quality, null) : RunHost(frames, width, height, quality, null);
            }
            else
            {
                h = cars ? CarFps.RunHost(frames, width, height, quality, null) : RunHost(frames, width, height, quality, null);
                b = cars ? CarFps.RunBare(frames, width, height, quality) : RunBare(frames, width, height);
            }

            // Host over bare, so 190 fps against 200 gives 0.95 and a higher figure favours the
            // host.
            ratios.Add(h.Fps / b.Fps);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round} ({(bareFirst ? "bare first" : "host first")}): bare {b.Fps:0.0} fps, host {h.Fps:0.0} fps, ratio {h.Fps / b.Fps:0.00}"));
            // Each round adds its share of the mean, so the sum is the mean only after the last
            // round: two rounds of 100 and 120 fps add 50 and 60 to make 110.
            bare = (bare.Fps + (b.Fps / rounds), bare.BytesPerFrame + (b.BytesPerFrame / rounds));
            host = (host.Fps + (h.Fps / rounds), host.BytesPerFrame + (h.BytesPerFrame / rounds));
        }

        double mean = ratios.Average();
        // Sample standard deviation, dividing by one less than the number of ratios: 0.90 and 1.00
        // have the mean 0.95 and a spread of about 0.07. The Max keeps a single round from
        // dividing by zero, so its spread is 0.
        double spread = Math.Sqrt(ratios.Sum(r => (r - mean) * (r - mean)) / Math.Max(1, ratios.Count - 1));

        // The picture comes from a run of its own after the timing, because the measured runs are
        // given a null path and so do no screenshot work.
        if (screenshot is not null)
        {
            if (cars)
            {
                CarFps.RunHost(10, width, height, quality, screenshot);
            }
            else
            {
                RunHost(10, width, height, quality, screenshot);
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib : {bare.Fps,8:0.0} fps (mean of rounds)  {bare.BytesPerFrame,8:0.0} B/frame allocated"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"DesktopHost : {host.Fps,8:0.0} fps (mean of rounds)  {host.BytesPerFrame,8:0.0} B/frame allocated (input, render, audio)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio       : {mean,8:0.00} paired mean of {rounds} rounds (sd {spread:0.00})  (target >= 0.90)"));
        return 0;
    }

    // The game's scenes, each host frame beside the bare replay of its recorded calls; "all" runs every one in turn.
    private static int RunScenes(string name, int frames, int rounds, int width, int height, int quality, string? screenshot)
    {
        // The match is exact and case-sensitive; an empty result means an unknown name and ends
        // the run with the list of valid ones.
        var chosen = SceneFps.Scenes.Where(s => name == "all" || s.Name == name).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"render-fps: no scene {name} (cars, blobs, all, {string.Join(", ", SceneFps.Scenes.Select(s => s.Name))})");
            return 2;
        }

        var summary = new List<string>();
        foreach (var (sceneName, index) in chosen)
        {
            Console.WriteLine($"{sceneName} (scene {index}), quality {quality}:");
            // One scene keeps the path as given; with several, each needs its own file, so
            // "out.png" becomes "out-garage.png" for the garage.
            string? shot = screenshot is null ? null : chosen.Count == 1 ? screenshot : Path.ChangeExtension(screenshot, null) + "-" + sceneName + ".png";
            var pairs = SceneFps.Run(index, frames, rounds, width, height, quality, shot);
            var ratios = pairs.Select(p => p.Host / p.Bare).ToList();
            double mean = ratios.Average();
            double spread = Math.Sqrt(ratios.Sum(r => (r - mean) * (r - mean)) / Math.Max(1, ratios.Count - 1));
            // Held back until all scenes have run, so that the closing lines stand together below
            // the per-round output.
            summary.Add(string.Create(CultureInfo.InvariantCulture,
                $"{sceneName,-8}: bare {pairs.Average(p => p.Bare),6:0.0} fps, host {pairs.Average(p => p.Host),6:0.0} fps, ratio {mean:0.00} paired mean of {rounds} rounds (sd {spread:0.00})  (target >= 0.90)"));
        }

        foreach (var line in summary)
        {
            Console.WriteLine(line);
        }

        return 0;
    }

    /// <summary>
    /// The bytes returned leave out what the engine loop allocates inside RunFrame; that part is
    /// counted apart and only printed.
    /// </summary>
    private static (double Fps, double BytesPerFrame) RunHost(int frames, int width, int height, int quality, string? screenshot)
    {
        Application.TargetFrameRate = 0;
        using var loop = new GameLoop();
        var scene = new BenchScene(decorated: screenshot is not null);
        using var host = new DesktopHost(width, height, false, quality);
        host.FpsVisible = false;
        int frame = 0;
        long gameBytes = 0;
        void OneFrame()
        {
            // Deform runs before the count starts, so whatever it allocates stays in the returned
            // figure, as does what Render allocates.
            scene.Deform(frame++);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(loop);
            gameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Render(loop);
        }

        for (int i = 0; i < 30; i++)
        {
            OneFrame();
        }

        // The warm-up frames have already added to this counter, so it starts again here; the
        // frame number runs on, and the deformation continues where it was.
        gameBytes = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            OneFrame();
        }

        watch.Stop();
        // Total less the game's part: 90,000 bytes over 300 frames with 60,000 in RunFrame leaves
        // 30,000, or 100 B/frame.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - gameBytes;
        if (screenshot is null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game frame  : {gameBytes / (double)frames,8:0.0} B/frame allocated by the engine loop itself"));
        }

        // The watch has stopped and the bytes are settled by now, so these extra frames do not
        // touch the result.
        if (screenshot is not null)
        {
            host.FpsVisible = true;
            for (int i = 0; i < 5; i++)
            {
                OneFrame();
            }

            host.RequestScreenshot(screenshot);
            OneFrame();
        }

        return (frames / watch.Elapsed.TotalSeconds, bytes / (double)frames);
    }

    /// <summary>
    /// Draws the blobs with raylib calls alone. The window must be open before the shader, material
    /// and meshes are loaded, since they need its graphics context.
    /// </summary>
    private static unsafe (double Fps, double BytesPerFrame) RunBare(int frames, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "bare raylib");
        // Zero means no frame limit; a cap here would hide the true speed.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Uniforms keep their values in the shader program, so setting these once before the loop
        // is enough.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDir"), Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), new Vector3(0.9f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texScale"), Vector2.One, ShaderUniformDataType.Vec2);

        var source = BenchScene.Sphere();
        var rest = source.Vertices;
        var wobbled = new Vector3[rest.Length];
        for (int i = 0; i < rest.Length; i++)
        {
            // Scales each vertex by 0.88 to 1.12 according to its height. Both shapes are worked
            // out beforehand, so a timed frame only copies one.
            wobbled[i] = rest[i] * (1f + (0.12f * MathF.Sin(rest[i].Y * 9f)));
        }

        var meshes = new Raylib_cs.Mesh[BenchScene.BlobCount];
        var transforms = new Matrix4x4[BenchScene.BlobCount];
        var tris = source.GetTrianglesSpan(0);
        for (int m = 0; m < meshes.Length; m++)
        {
            var mesh = new Raylib_cs.Mesh(rest.Length, tris.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            rest.CopyTo(mesh.VerticesAs<Vector3>());
            // Positions serve as normals, which point the right way on a sphere centred on its
            // origin. They stay those of the rest shape, as the loop updates positions only.
            rest.CopyTo(mesh.NormalsAs<Vector3>());
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++)
            {
                // Indices are 16-bit here, so a blob may have at most 65,536 vertices; a larger
                // index would wrap round in this cast.
                idx[i] = (ushort)tris[i];
            }

            // True asks for dynamic buffers, as the positions are rewritten later. The upload
            // writes the buffer ids into the struct, so the copy into the array has to follow it.
            Raylib.UploadMesh(ref mesh, true);
            meshes[m] = mesh;
            // Five blobs to a row, centred on x = 0: blob 7 is in column 2 of row 1, which gives x
            // = 0 and z = 4, placed at -4.
            float x = ((m % 5) - 2) * 3.2f;
            float z = (m / 5) * 4f;
            // System.Numerics keeps the translation in the last row and raylib in the last column,
            // hence the transpose. Scaling comes first so that it does not stretch the offsets.
            transforms[m] = Matrix4x4.Transpose(Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateTranslation(x, 1.3f, -z));
        }

        var camera = new Camera3D(new Vector3(0f, 7f, 16f), new Vector3(0f, 1f, -4f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        int frame = 0;
        void OneFrame()
        {
            // One blob changes per frame, in turn, and the shape flips after each full pass: with
            // ten blobs, frames 0 to 9 set the wobble, 10 to 19 the rest shape, and 20 starts
            // over.
            var target = meshes[frame % meshes.Length];
            var shape = (frame / meshes.Length) % 2 == 0 ? wobbled : rest;
            frame++;
            shape.CopyTo(target.VerticesAs<Vector3>());
            // Buffer 0 holds the positions. The struct is a copy, but its pointers lead to the
            // same native arrays, so the write above reaches the blob in the array too.
            Raylib.UpdateMeshBuffer(target, 0, (ReadOnlySpan<Vector3>)target.VerticesAs<Vector3>(), 0);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);

            // The blobs are wound for the game's left-handed world; drop the same faces the host drops.
            Rlgl.SetCullFace(0);
            for (int m = 0; m < meshes.Length; m++)
            {
                Raylib.DrawMesh(meshes[m], material, transforms[m]);
            }

            // Draws anything still batched while front faces are being culled, before back-face
            // culling, raylib's default, is restored.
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

        // Meshes and shader are released while the window's context still exists; closing the
        // window then lets the next run open its own.
        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return (frames / watch.Elapsed.TotalSeconds, bytes / (double)frames);
    }

    /// <summary>
    /// An absent option and one that is not a whole number both give the fallback: "--frames abc"
    /// runs 300 frames.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        string? s = StringOption(args, name);
        return s is not null && int.TryParse(s, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    /// <summary>
    /// The value is the argument right after the first occurrence of the name; a name in last place
    /// counts as not given.
    /// </summary>
    private static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
