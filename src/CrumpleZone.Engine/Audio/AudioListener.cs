using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Audio;

/// <summary>The ears of the scene, usually on the camera; also holds the master volume and the global pause.</summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;

    /// <summary>Master volume, 0 to 1, applied to every sound.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true every source is held where it is and nothing is heard.</summary>
    public static bool Pause { get; set; }
}
