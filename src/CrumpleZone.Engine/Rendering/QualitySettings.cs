namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// Four picture-quality levels, from "Low" (0) to "Ultra" (3). Each level sets the multisampling,
/// how far the fog lets the player see, how many nearby point and spot lights light a surface,
/// and how far objects are drawn.
/// </summary>
public static class QualitySettings
{
    private static readonly int[] MsaaByLevel = [0, 0, 2, 4];
    private static readonly int[] LightsByLevel = [2, 4, 8, 8];
    private static readonly float[] ShadowDistanceByLevel = [40f, 80f, 150f, 250f];
    private static readonly float[] DrawDistanceByLevel = [250f, 500f, 900f, 1500f];

    private static int _level = 2;

    /// <summary>Level names by index.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Low", "Medium", "High", "Ultra"];

    /// <summary>Raised with the new level after it changed.</summary>
    public static event Action<int>? QualityChanged;

    /// <summary>Samples per pixel of multisampling: 0 means off.</summary>
    public static int AntiAliasing => MsaaByLevel[_level];

    /// <summary>At most this many point and spot lights light one surface (the nearest ones).</summary>
    public static int PixelLightCount => LightsByLevel[_level];

    /// <summary>Distance over which detail is kept; the renderer fades to fog beyond it.</summary>
    public static float ShadowDistance => ShadowDistanceByLevel[_level];

    /// <summary>Objects further than this from the camera are not drawn.</summary>
    public static float DrawDistance => DrawDistanceByLevel[_level];

    /// <summary>True when the last change asked for the expensive parts (multisampling) to follow at once.</summary>
    public static bool ExpensiveChangesApplied { get; private set; } = true;

    /// <summary>The current level, 0 (Low) to 3 (Ultra); 2 at start.</summary>
    public static int GetQualityLevel() => _level;

    /// <summary>Switches to a level, clamped into 0..3; raises <see cref="QualityChanged"/> when it differs from the current one.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(level, 0, Names.Count - 1);
        ExpensiveChangesApplied = applyExpensiveChanges;
        if (clamped == _level)
        {
            return;
        }

        _level = clamped;
        QualityChanged?.Invoke(clamped);
    }
}
