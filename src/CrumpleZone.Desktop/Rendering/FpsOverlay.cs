using System.Numerics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The frame-rate counter at the bottom centre, where the vehicle HUD leaves the window free at
/// every size; its texts are made once per value, not once per frame.
/// </summary>
internal sealed class FpsOverlay
{
    private readonly string[] _texts = new string[1000];

    public bool Visible { get; set; } = true;

    public void Draw(Font font)
    {
        if (!Visible)
        {
            return;
        }

        int fps = Math.Clamp(Raylib.GetFPS(), 0, _texts.Length - 1);
        string text = _texts[fps] ??= $"{fps} FPS";
        int x = (Raylib.GetScreenWidth() - 96) / 2;
        int y = Raylib.GetScreenHeight() - 32;
        Raylib.DrawRectangle(x, y, 96, 26, new Color(0, 0, 0, 140));
        Raylib.DrawTextEx(font, text, new Vector2(x + 6, y + 3), 20, 1, Color.RayWhite);
    }
}
