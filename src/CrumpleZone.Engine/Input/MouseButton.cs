namespace CrumpleZone.Engine.Input;

/// <summary>Mouse button numbers as <see cref="Input.GetMouseButton"/> takes them.</summary>
public static class MouseButton
{
    /// <summary>
    /// The primary button; held, it also reads as touch 0 (with Shift, a mirrored touch 1 as well).
    /// </summary>
    public const int Left = 0;
    /// <summary>The secondary button.</summary>
    public const int Right = 1;
    /// <summary>The wheel button.</summary>
    public const int Middle = 2;
}
