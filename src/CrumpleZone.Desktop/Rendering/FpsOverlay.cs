using System.Numerics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>The frame-rate counter in the corner, hidden until F3; its texts are made once per value, not once per frame.</summary>
internal sealed class FpsOverlay
{
    private readonly string[] _texts = new string[1000];

    public bool Visible { get; set; }

    public void Draw(Font font)
    {
        if (!Visible)
        {
            return;
        }

        int fps = Math.Clamp(Raylib.GetFPS(), 0, _texts.Length - 1);
        string text = _texts[fps] ??= $"{fps} FPS";
        Gpu.Rectangle(6, 6, 96, 26, new Color(0, 0, 0, 140));
        Gpu.Text(font, text, new Vector2(12, 9), 20, 1, Color.RayWhite);
    }
}
