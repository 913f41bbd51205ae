namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// Four picture-quality levels, from "Low" (0) to "Ultra" (3). Each level sets the multisampling,
/// how far the fog lets the player see, how many nearby point and spot lights light a surface,
/// how far objects are drawn, the sun's shadows (a blob under each body at 0, then a shadow map
/// that grows sharper and softer-edged with the level), edge smoothing (from 2) and how many
/// particles effects emit.
/// </summary>
public static class QualitySettings
{
    private static readonly int[] MsaaByLevel = [0, 0, 2, 4];
    private static readonly int[] LightsByLevel = [2, 4, 8, 8];
    private static readonly float[] ShadowDistanceByLevel = [40f, 80f, 150f, 250f];
    private static readonly float[] DrawDistanceByLevel = [250f, 500f, 900f, 1500f];
    private static readonly int[] ShadowMapByLevel = [0, 1024, 2048, 2048];
    private static readonly float[] ShadowRadiusByLevel = [0f, 16f, 24f, 36f];
    private static readonly int[] ShadowTapsByLevel = [0, 1, 2, 3];
    private static readonly float[] ParticleShareByLevel = [0.35f, 0.6f, 1f, 1f];

    private static int _level = 2;

    /// <summary>Level names by index.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Low", "Medium", "High", "Ultra"];

    /// <summary>Raised with the new level after it changed.</summary>
    public static event Action<int>? QualityChanged;

    /// <summary>Samples per pixel of multisampling: 0 means off.</summary>
    public static int AntiAliasing => MsaaByLevel[_level];

    /// <summary>At most this many point and spot lights light one surface (those that light it most).</summary>
    public static int PixelLightCount => LightsByLevel[_level];

    /// <summary>Distance over which detail is kept; the renderer fades to fog beyond it.</summary>
    public static float ShadowDistance => ShadowDistanceByLevel[_level];

    /// <summary>Objects further than this from the camera are not drawn.</summary>
    public static float DrawDistance => DrawDistanceByLevel[_level];

    /// <summary>
    /// Width and height in texels of the sun's shadow map; 0 means no shadow map, and the renderer
    /// lays a soft blob shadow under each moving body instead.
    /// </summary>
    public static int ShadowMapSize => ShadowMapByLevel[_level];

    /// <summary>Half the width, in metres, of the area around the camera's focus that the shadow map covers; smaller is crisper.</summary>
    public static float ShadowRadius => ShadowRadiusByLevel[_level];

    /// <summary>Filtered samples across the shadow edge (per axis); more gives softer, smoother edges at a higher cost.</summary>
    public static int ShadowFilterTaps => ShadowTapsByLevel[_level];

    /// <summary>Share, 0 to 1, of the particles that effects emit at full quality.</summary>
    public static float ParticleShare => ParticleShareByLevel[_level];

    /// <summary>True from level 2 up: edges are smoothed by multisampling where the window has it, else by a post-process.</summary>
    public static bool SmoothEdges => _level >= 2;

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
