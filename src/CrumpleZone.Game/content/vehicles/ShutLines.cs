using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// The gaps between a car's panels (bonnet, doors, boot, fuel flap) and the recesses of its door
/// handles, drawn as a paint texture over the body's own coordinates
/// (<see cref="BodyMeshGenerator.SkinUv"/>). The shell and the panels that sit
/// on it share those coordinates, so a line is drawn where the panel's edge is, and it bends with
/// the skin when a dent pushes it. The middle of the floor (u 0.5, v 0) never carries a line:
/// painted pieces off the body (a tailgate, a spoiler) sample there and stay plain.
/// </summary>
public sealed class ShutLines
{
    /// <summary>Where a painted piece without the body's coordinates samples the texture.</summary>
    public static readonly Vector2 PlainSpot = new(0.5f, 0f);

    private const int Width = 1024;
    private const int Height = 1024;

    // One texture for every build of the same outlines: designs are built again and again (the
    // catalogue, each scene, the tests), and a texture is 16 MB of pixels before it is uploaded.
    private static readonly ConcurrentDictionary<string, ProceduralTexture> Drawn = new();

    private readonly BodyShape _shape;
    private readonly List<Stroke> _strokes = new();
    private readonly StringBuilder _key = new();

    /// <summary>Lines over <paramref name="shape"/>.</summary>
    public ShutLines(BodyShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        _shape = shape;
        var p = shape.Profile;
        Note("body", p.length, p.width, p.noseHeight, p.bonnetHeight, p.roofHeight, p.beltHeight, p.windscreenBase, p.roofFront, p.roofRear, p.rearWindowBase,
            p.roofWidth, p.frontAxle, p.rearAxle, p.axleHeight, p.archRadius, p.sectionRoundness, p.planRoundness, p.bedStart, p.groundClearance, p.bootHeight, p.tailHeight);
    }

    /// <summary>True when no line has been added.</summary>
    public bool IsEmpty => _strokes.Count == 0;

    /// <summary>The outline of a panel between two places along the length and two section angles (a bonnet, a boot lid).</summary>
    public void Panel(float f0, float f1, float angle0, float angle1)
    {
        Note("panel", f0, f1, angle0, angle1);
        _strokes.Add(new Stroke((f, t) => (f0 + ((f1 - f0) * t), angle0), f0, f1));
        _strokes.Add(new Stroke((f, t) => (f0 + ((f1 - f0) * t), angle1), f0, f1));
        _strokes.Add(new Stroke((_, t) => (f0, angle0 + ((angle1 - angle0) * t)), f0, f0));
        _strokes.Add(new Stroke((_, t) => (f1, angle0 + ((angle1 - angle0) * t)), f1, f1));
    }

    /// <summary>The outline of a side panel between two heights (a door), on both sides of the car.</summary>
    public void SidePanel(float f0, float f1, float bottom, float top)
    {
        Note("side", f0, f1, bottom, top);
        foreach (bool left in (ReadOnlySpan<bool>)[false, true])
        {
            AlongSide(f0, f1, bottom, left);
            AlongSide(f0, f1, top, left);
            UpSide(f0, bottom, top, left);
            UpSide(f1, bottom, top, left);
        }
    }

    /// <summary>A recess for a door handle: a short slot centred at <paramref name="f"/> and <paramref name="y"/>, on both sides.</summary>
    public void Handle(float f, float y, float length, float height)
    {
        Note("handle", f, y, length, height);
        float half = length / _shape.Profile.length * 0.5f;
        foreach (bool left in (ReadOnlySpan<bool>)[false, true])
        {
            for (int k = 0; k <= 4; k++)
            {
                float yy = y - (height * 0.5f) + (height * k / 4f);
                AlongSide(f - half, f + half, yy, left, 0.55f);
            }
        }
    }

    /// <summary>A small square flap (the fuel filler) on the right side.</summary>
    public void Flap(float f, float y, float size)
    {
        Note("flap", f, y, size);
        float half = size / _shape.Profile.length * 0.5f;
        AlongSide(f - half, f + half, y - (size * 0.5f), false);
        AlongSide(f - half, f + half, y + (size * 0.5f), false);
        UpSide(f - half, y - (size * 0.5f), y + (size * 0.5f), false);
        UpSide(f + half, y - (size * 0.5f), y + (size * 0.5f), false);
    }

    /// <summary>The texture of every line added so far: white, darkened along the lines. Drawn once for the same outlines.</summary>
    public ProceduralTexture Texture() => Drawn.GetOrAdd(_key.ToString(), _ => Draw());

    private void AlongSide(float f0, float f1, float y, bool left, float depth = 1f) =>
        _strokes.Add(new Stroke((f, _) => (f, Side(_shape.AngleAtHeight(f, y), left)), f0, f1, depth));

    private void UpSide(float f, float bottom, float top, bool left) =>
        _strokes.Add(new Stroke((_, t) => (f, Side(_shape.AngleAtHeight(f, bottom + ((top - bottom) * t)), left)), f, f));

    private static float Side(float angle, bool left) => left ? MathF.PI - angle : angle;

    private ProceduralTexture Draw()
    {
        var shade = new float[Width * Height];
        Array.Fill(shade, 1f);
        foreach (var stroke in _strokes)
        {
            // Steps of about a third of a pixel along the stroke, judged from its two ends and middle.
            var (ua, va) = Pixel(stroke.At(stroke.F0, 0f));
            var (ub, vb) = Pixel(stroke.At(stroke.F1, 1f));
            var (um, vm) = Pixel(stroke.At((stroke.F0 + stroke.F1) * 0.5f, 0.5f));
            float span = Distance(ua, va, um, vm) + Distance(um, vm, ub, vb);
            int steps = Math.Max(2, (int)(span * 3f));
            for (int s = 0; s <= steps; s++)
            {
                float t = s / (float)steps;
                var (u, v) = Pixel(stroke.At(stroke.F0 + ((stroke.F1 - stroke.F0) * t), t));
                Stamp(shade, u, v, stroke.Depth);
            }
        }

        return new ProceduralTexture(Width, Height, (x, y) =>
        {
            bool plain = Math.Abs(x - (Width / 2)) < 4 && (y < 4 || y >= Height - 4);
            float k = plain ? 1f : shade[(y * Width) + x];
            return new ColorRgba(k, k, k, 1f);
        });
    }

    // A soft dot a little over a pixel across: the gap itself is dark, its rim half dark.
    private static void Stamp(float[] shade, float u, float v, float depth)
    {
        const float radius = 0.85f;
        int x0 = (int)MathF.Floor(u - 2f), y0 = (int)MathF.Floor(v - 2f);
        for (int y = y0; y <= y0 + 4; y++)
        {
            for (int x = x0; x <= x0 + 4; x++)
            {
                float d = Distance(x + 0.5f, y + 0.5f, u, v);
                float cover = Math.Clamp(radius + 0.5f - d, 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }

                int i = (Wrap(y, Height) * Width) + Wrap(x, Width);
                shade[i] = MathF.Min(shade[i], 1f - (0.88f * depth * cover));
            }
        }
    }

    private static (float U, float V) Pixel((float F, float Angle) place)
    {
        var uv = BodyMeshGenerator.SkinUv(place.F, place.Angle);
        return (uv.X * Width, uv.Y * Height);
    }

    private static float Distance(float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        if (MathF.Abs(dy) > Height * 0.5f)
        {
            dy = Height - MathF.Abs(dy);
        }

        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private void Note(string what, params float[] figures)
    {
        _key.Append(what);
        foreach (float f in figures)
        {
            _key.Append(' ').Append(f.ToString("R", CultureInfo.InvariantCulture));
        }

        _key.Append(';');
    }

    /// <summary>A line over the skin: its place (f, angle) at f along it and t from 0 to 1.</summary>
    private sealed record Stroke(Func<float, float, (float F, float Angle)> At, float F0, float F1, float Depth = 1f);
}
