using System.Numerics;
using CrumpleZone.Engine.Ads;
using CrumpleZone.Engine.Assets;
using CrumpleZone.Engine.Audio;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.TestSupport;

/// <summary>
/// The engine's process-wide state, put back as a new process has it. Every test fixture calls
/// <see cref="Reset"/> before it builds anything (and again when it is disposed), so no test reads
/// what an earlier one left behind. Static state the engine gains later gets its line here.
/// </summary>
public static class EngineStatics
{
    public static void Reset()
    {
        // New objects join the running loop, so one left running would take this test's objects.
        if (GameLoop.Current is { IsDisposed: false })
        {
            throw new InvalidOperationException("A game loop is still running: dispose it before the reset (an earlier test or fixture left it running).");
        }

        Input.Reset();
        InputSystem.Reset();
        Time.Reset();
        PreferenceStore.Shared = null;
        Advertisement.Service = null!;
        Resources.Reset();
        Layers.ResetNames();

        Screen.Width = 1280;
        Screen.Height = 720;
        Screen.FullScreen = false;
        Application.TargetFrameRate = -1;
        Application.DataFolder = "";
        Application.IsHeadless = true;
        Application.DeveloperTools = false;

        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
        AudioSource.MixedByDevice = false;
        PhysicsSettings.AutoSyncTransforms = true;
        PhysicsSettings.DefaultSubstepCount = 2;
        AutoQuality.Reset();
        QualitySettings.SetQualityLevel(2);

        RenderSettings.AmbientColor = new ColorRgba(0.35f, 0.38f, 0.45f, 1f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new ColorRgba(0.62f, 0.7f, 0.8f, 1f);
        RenderSettings.FogDensity = 0.004f;
        RenderSettings.Sun = null;
        RenderSettings.DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        RenderSettings.SkyTopColor = new ColorRgba(0.25f, 0.45f, 0.78f, 1f);
        RenderSettings.SkyBottomColor = new ColorRgba(0.75f, 0.82f, 0.9f, 1f);

        PlayerNotice.Clear();

        // Last, so whatever the steps above logged is gone too.
        Log.CloseFile();
        Log.ConsoleEnabled = false;
        Log.MemoryCapacity = 20_000;
        Log.ClearMemory();
    }
}
