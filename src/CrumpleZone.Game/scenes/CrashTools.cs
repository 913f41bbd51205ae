using CrumpleZone.Game.HeatMaps;
using CrumpleZone.Game.Replay;

namespace CrumpleZone.Game.Scenes;

/// <summary>The heat map key and the crash replay, added to a scene you can crash in by one call from its builder.</summary>
public static class CrashTools
{
    /// <summary>Adds the crash tools to <paramref name="host"/>, an object that lives as long as the scene.</summary>
    public static void Attach(SceneObject host)
    {
        host.AddComponent<HeatMapKey>();
        var recorder = host.AddComponent<CrashRecorder>();
        host.AddComponent<CrashReplayControls>().recorder = recorder;
    }
}
