using CrumpleZone.Desktop.Scripting;
using CrumpleZone.Engine.Ads;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game.Soak;
using CrumpleZone.Game;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using Raylib_cs;

namespace CrumpleZone.Desktop;

/// <summary>
/// The command line, the window and the main loop. Exit codes: 0 normal quit, 2 a bad command
/// line or script (one line on stderr), 1 a failure (the reason on stderr).
/// </summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadOptions = 2;

    private const float HeadlessFrameSeconds = 1f / 60f;

    public static int Main(string[] args)
    {
        NativeHeap.KeepLargeBlocksApart();
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            LogQuietly($"The game stopped on an error: {e}");
            return Fail($"failed: {e.Message}");
        }
    }

    private static int Run(string[] args)
    {
        Options options;
        IReadOnlyList<ScriptCommand>? script = null;
        try
        {
            options = Options.Parse(args);
            if (options.ShowHelp || options.ShowVersion)
            {
                Console.Out.WriteLine(options.ShowHelp ? Options.Help : Options.Version);
                return ExitOk;
            }

            if (options.ScriptPath is not null)
            {
                script = ScriptParser.Load(options.ScriptPath, options.Headless);
            }
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"crumplezone: {e.Message}");
            return ExitBadOptions;
        }

        using var loop = new GameLoop();
        GameBoot.RegisterScenes(loop.Scenes);
        Advertisement.Service = options.Ads is { } adMode
            ? new LocalAdService(HouseAdCatalogue.Load(), HouseAdCatalogue.Settings(adMode))
            : new UnsupportedAdService();
        if (!loop.Scenes.Contains(options.Scene))
        {
            Console.Error.WriteLine($"crumplezone: no scene {options.Scene} (the game has {string.Join(", ", loop.Scenes.BuildIndices)})");
            return ExitBadOptions;
        }

        if (!options.Headless && DesktopHost.CheckDisplay(keepOpen: true) is { } noDisplay)
        {
            return Fail(noDisplay);
        }

        if (options.DataDir is { } named && File.Exists(named))
        {
            Console.Error.WriteLine($"crumplezone: --data-dir names a file, not a folder: {ScriptText.Shown(named, ScriptText.MaxLine)}");
            return ExitBadOptions;
        }

        // A crash test's stdout is its report alone.
        if (options.CrashTestDesign is not null)
        {
            Log.ConsoleEnabled = false;
        }

        // The cars are built in code, the longest step of a start: a window run builds them on a
        // worker while the main thread opens the data folder, the window and its shaders (none of
        // which makes an object), and waits for them before the first scene loads.
        bool window = !options.Headless && options.CrashTestDesign is null && options.SoakMinutes is null;
        Task? cars = window ? Task.Run(GarageResources.BuildCatalogue) : null;
        Application.IsHeadless = options.Headless;
        Application.DeveloperTools = options.Developer;
        string folder = OpenDataFolder(options.DataDir, out DataFolderLock? folderLock, out string? inUse);
        if (inUse is not null)
        {
            WaitForCatalogue(cars);
            return Fail(inUse);
        }

        // Held until the very end, after the store and the log are closed.
        using var heldFolder = folderLock;
        using var stopSignals = new StopSignals(loop);
        GameBoot.ApplyStoredSettings(options.Quality);
        Log.Info($"CrumpleZone starting: scene {options.Scene}, data in {folder}{(options.Headless ? ", headless" : "")}{(options.Developer ? ", developer tools on" : "")}");
        try
        {
            FlushPreferencesAtFrameEnd(loop);
            int code = options.SoakMinutes is { } soak ? RunSoak(loop, options, soak)
                : options.CrashTestDesign is not null ? RunCrashTest(loop, options)
                : options.Headless ? RunHeadless(loop, options, script) : RunWindow(loop, options, script, cars);
            return ShutDown(loop) ?? code;
        }
        catch
        {
            ShutDown(loop);
            throw;
        }
        finally
        {
            PreferenceStore.Shared.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>The program owns the preference store, so it has the loop flush it at the end of every frame; the store spaces the writes.</summary>
    internal static void FlushPreferencesAtFrameEnd(GameLoop loop) => loop.FrameEnded += FlushPreferences;

    private static void FlushPreferences() => PreferenceStore.Shared.FlushIfDue(Time.RealTimeSinceStart);

    /// <summary>
    /// Destroys every object, then saves the preferences, since objects may still write them while
    /// they are destroyed. Null when the preferences are safely on disk, else the failure exit code.
    /// </summary>
    internal static int? ShutDown(GameLoop loop)
    {
        loop.Dispose();
        return SavePreferences();
    }

    /// <summary>
    /// Takes the data folder for this copy of the game and sets up the log file and the
    /// preference store in it. A folder that cannot be made or written still lets the game run:
    /// the log stays on the console, saves in memory, and one line says so. A folder another copy
    /// of the game holds is not used at all: <paramref name="inUse"/> says which process holds it.
    /// </summary>
    private static string OpenDataFolder(string? dataDir, out DataFolderLock? folderLock, out string? inUse)
    {
        folderLock = null;
        inUse = null;
        string folder;
        try
        {
            folder = DataFolder.Resolve(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string where = string.IsNullOrWhiteSpace(dataDir) ? "" : " " + Path.GetFullPath(dataDir);
            Log.Warning($"The data folder{where} cannot be made ({e.Message}): the log goes to the console only and saves are kept in memory for this session.");
            PreferenceStore.Shared = PreferenceStore.Unsaved($"the data folder{where} cannot be made ({e.Message})");
            return "memory only";
        }

        folderLock = DataFolderLock.TryTake(folder, out string? holder, out string? lockProblem);
        if (holder is not null)
        {
            inUse = $"the data folder {ScriptText.Shown(folder, ScriptText.MaxLine)} is in use by another copy of the game ({holder}); quit that one first, or start this one with another --data-dir";
            return folder;
        }

        if (lockProblem is not null)
        {
            Log.Warning($"The data folder cannot be locked for this copy of the game ({lockProblem}): another copy could use it at the same time.");
        }

        Application.DataFolder = folder;
        try
        {
            Log.OpenFile(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file cannot be written ({e.Message}): the log goes to the console only.");
        }

        try
        {
            PreferenceStore.Shared = PreferenceStore.Open(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder {folder} cannot be used ({e.Message}): saves are kept in memory for this session.");
            PreferenceStore.Shared = PreferenceStore.Unsaved($"the data folder {folder} cannot be used ({e.Message})");
        }

        return folder;
    }

    private static int RunHeadless(GameLoop loop, Options options, IReadOnlyList<ScriptCommand>? script)
    {
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        var player = script is null ? null : new ScriptPlayer(script, new ButtonLocator(loop).CentreOf, screenshot: null);
        loop.LoadSceneNow(options.Scene);
        for (int frame = 0; options.Frames is null || frame < options.Frames; frame++)
        {
            StepHeadless(loop, player);
            if (player?.Failure is { } failure)
            {
                return Fail(failure);
            }

            if (loop.QuitRequested)
            {
                break;
            }
        }

        return ExitOk;
    }

    /// <summary>The crash soak: its report on stdout as well as in the log; exit 1 when it found an error or a bad vertex.</summary>
    private static int RunSoak(GameLoop loop, Options options, int minutes)
    {
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        // The log already echoes to stdout unless that is switched off.
        var soak = new CrashSoak { Report = Log.ConsoleEnabled ? _ => { } : Console.Out.WriteLine };
        return soak.Run(loop, minutes) ? ExitOk : Fail("the soak found errors or damaged vertices out of bounds (see the log)");
    }

    /// <summary>
    /// The crash test: the crash lab with the design launched at its wall (or a parked car), the
    /// report on stdout when the crash is over, as text or one line of JSON (the log stays off the
    /// console). Exit 1 when the test could not finish.
    /// </summary>
    private static int RunCrashTest(GameLoop loop, Options options)
    {
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        loop.LoadSceneNow(CrashLabScene.BuildIndex);
        var test = new SceneObject("Crash Test").AddComponent<CrashTest>();
        test.design = options.CrashTestDesign!;
        test.speedKmh = options.CrashSpeed ?? 0f;
        test.offset = options.CrashOffset;
        test.side = options.CrashSide;

        // Far more than any test takes: a run that does not end is a failure, not a hang.
        const int maxFrames = 60 * 60;
        if (options.Headless)
        {
            for (int frame = 0; frame < maxFrames && !test.Done; frame++)
            {
                StepHeadless(loop, null);
            }
        }
        else
        {
            var (width, height) = DisplaySize.Fit(options.Width, options.Height);
            using var host = new DesktopHost(width, height, options.Fullscreen, QualitySettings.GetQualityLevel());
            CrashTestView? view = null;
            if (options.View is not null || options.BeforeShotPath is not null)
            {
                view = test.SceneObject.AddComponent<CrashTestView>();
                view.test = test;
                view.placement = options.View ?? CrashTestPlacement.Front;
                host.FpsVisible = false;
            }

            string? before = options.BeforeShotPath;
            for (int frame = 0; frame < maxFrames && !test.Done && !host.WindowShouldClose; frame++)
            {
                host.RunFrame(loop);
                if (before is not null && view is { BeforeReady: true })
                {
                    host.RequestScreenshot(before);
                    before = null;
                }

                host.Render(loop);
                if (host.ScreenshotError is { } beforeShot)
                {
                    return Fail(beforeShot);
                }
            }

            if (options.ScreenshotPath is not null)
            {
                // One more frame, framed for the picture.
                host.RequestScreenshot(options.ScreenshotPath);
                host.RunFrame(loop);
                host.Render(loop);
                if (host.ScreenshotError is { } shot)
                {
                    return Fail(shot);
                }
            }
        }

        if (test.report is not { } report)
        {
            return Fail("crash test: " + (test.failure ?? "the crash did not end in time"));
        }

        Console.Out.WriteLine(options.Json ? report.ToJson() : report.ToText());
        return ExitOk;
    }

    /// <summary>One headless frame: the script's input goes in where a window's would, then the game runs 1/60 s.</summary>
    internal static void StepHeadless(GameLoop loop, ScriptPlayer? player) =>
        loop.HostFrame(HeadlessFrameSeconds, player, static p => p?.Feed(HeadlessFrameSeconds));

    private static int RunWindow(GameLoop loop, Options options, IReadOnlyList<ScriptCommand>? script, Task? cars)
    {
        var (width, height) = DisplaySize.Fit(options.Width, options.Height);
        DesktopHost host;
        try
        {
            host = new DesktopHost(width, height, options.Fullscreen, QualitySettings.GetQualityLevel());
        }
        catch (WindowUnavailableException e)
        {
            return Fail(e.Message);
        }
        finally
        {
            WaitForCatalogue(cars);
        }

        using var hostScope = host;
        ScriptPlayer? player = null;
        if (script is not null)
        {
            var scripted = new ScriptPlayer(script, new ButtonLocator(loop).CentreOf, host.RequestScreenshot, () => host.ScreenshotPending);
            host.InjectInput = () => scripted.Feed(Raylib.GetFrameTime());
            player = scripted;
        }

        loop.LoadSceneNow(options.Scene);
        for (int frame = 0; options.Frames is null || frame < options.Frames; frame++)
        {
            if (host.WindowShouldClose)
            {
                // The last frame drawn is gone from the window; draw one more for the picture.
                if (options.ScreenshotPath is not null)
                {
                    host.RequestScreenshot(options.ScreenshotPath);
                    host.Render(loop);
                }

                return host.ScreenshotError is { } lastShot ? Fail(lastShot) : ExitOk;
            }

            host.RunFrame(loop);
            if (player?.Failure is { } failure)
            {
                return Fail(failure);
            }

            bool last = loop.QuitRequested || (options.Frames is { } n && frame == n - 1);
            if (last && options.ScreenshotPath is not null)
            {
                host.RequestScreenshot(options.ScreenshotPath);
            }

            host.Render(loop);
            if (frame == 0)
            {
                double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
                Log.Info($"First frame drawn {sinceStart.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)} s after the process started.");
            }

            if (host.ScreenshotError is { } shot)
            {
                return Fail(shot);
            }

            if (loop.QuitRequested)
            {
                break;
            }
        }

        return ExitOk;
    }

    // A catalogue that failed on the worker is built again, on the main thread, when the garage first asks for it.
    private static void WaitForCatalogue(Task? cars)
    {
        try
        {
            cars?.Wait();
        }
        catch (AggregateException e)
        {
            Log.Warning($"Building the cars while the window opened failed ({e.InnerException?.Message}); they are built when first needed.");
        }
    }

    /// <summary>Null when the preferences are safely on disk, else the failure exit code.</summary>
    private static int? SavePreferences()
    {
        // A store that never had a disk said so when the game started.
        var store = PreferenceStore.Shared;
        if (!store.IsDirty || store.IsInMemory)
        {
            return null;
        }

        store.Save();
        return store.LastSaveError is { } error ? Fail($"could not save the preferences: {error}") : null;
    }

    private static int Fail(string reason)
    {
        LogQuietly(reason);
        Console.Error.WriteLine($"crumplezone: {reason}");
        return ExitFailure;
    }

    // The log file keeps the whole story; stderr gets the one line a caller can show.
    private static void LogQuietly(string text)
    {
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Log.Error(text);
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
    }
}
