namespace CrumpleZone.Engine.Input;

/// <summary>Mouse button numbers as <see cref="Input.GetMouseButton"/> takes them.</summary>
public static class MouseButton
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Middle = 2;
}
