using System.Numerics;
using CrumpleZone.Engine.Core;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The latest <see cref="PlayerNotice"/> (the log or the saves could not be written, and why),
/// on a dark band at the top of every scene for <see cref="PlayerNotice.ShowSeconds"/> of real
/// time from when it was posted. Draws nothing, and allocates nothing, while there is none.
/// </summary>
internal sealed class NoticeOverlay
{
    private const float FontSize = 20f;
    private const int Margin = 12;

    private int _version;
    private string _text = "";
    private double _shownUntil = double.NegativeInfinity;

    public void Draw(Font font)
    {
        var (text, version) = PlayerNotice.Current;
        double now = Raylib.GetTime();
        if (version != _version)
        {
            _version = version;
            _text = text;
            _shownUntil = text.Length == 0 ? double.NegativeInfinity : now + PlayerNotice.ShowSeconds;
        }

        if (now >= _shownUntil)
        {
            return;
        }

        int width = Raylib.GetScreenWidth();
        var size = Raylib.MeasureTextEx(font, _text, FontSize, 1);
        float scale = size.X > width - (4 * Margin) ? (width - (4 * Margin)) / size.X : 1f;
        float fontSize = FontSize * scale;
        size *= scale;
        int height = (int)size.Y + (2 * Margin);
        Gpu.Rectangle(0, 40, width, height, new Color(120, 20, 20, 220));
        Gpu.Text(font, _text, new Vector2((width - size.X) / 2f, 40 + Margin), fontSize, 1, Color.RayWhite);
    }
}
