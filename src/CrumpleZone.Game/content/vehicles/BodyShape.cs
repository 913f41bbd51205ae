namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// A <see cref="BodyProfile"/> turned into a surface: any point of the body skin from a place
/// along the length (f, 0 at the nose to 1 at the tail) and an angle round the section
/// (0 on the right side, a quarter turn on the roof). The body mesh and the panels that sit on
/// it (bonnet, doors, tailgate) sample the same surface, so they fit each other exactly.
/// </summary>
public sealed class BodyShape
{
    private const float ProfileBlur = 0.012f;

    private readonly BodyProfile _p;

    /// <summary>The surface of <paramref name="profile"/>.</summary>
    public BodyShape(BodyProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _p = profile;
    }

    /// <summary>The outline the surface follows.</summary>
    public BodyProfile Profile => _p;

    /// <summary>The body has an open load bed (<see cref="BodyProfile.bedStart"/> is set).</summary>
    public bool HasBed => _p.bedStart >= 0f;

    /// <summary>Forward position of a place along the length: the nose at +length/2.</summary>
    public float Z(float f) => (0.5f - f) * _p.length;

    /// <summary>The share of the length at a forward position (the inverse of <see cref="Z"/>).</summary>
    public float F(float z) => 0.5f - (z / _p.length);

    /// <summary>Top line of the body seen from the side, lightly smoothed so the bends are rounded.</summary>
    public float Top(float f)
    {
        // A 1-4-6-4-1 blur of the drawn polyline: cheap, and rounds every crease by the same few centimetres.
        float sum = TopPolyline(f - (2f * ProfileBlur)) + (4f * TopPolyline(f - ProfileBlur)) + (6f * TopPolyline(f))
            + (4f * TopPolyline(f + ProfileBlur)) + TopPolyline(f + (2f * ProfileBlur));
        return sum / 16f;
    }

    /// <summary>Underside line: the ground clearance, lifted into an arch over each axle.</summary>
    public float Bottom(float f)
    {
        float bottom = _p.groundClearance;
        float limit = MathF.Max(_p.groundClearance, _p.beltHeight - 0.15f);
        bottom = MathF.Max(bottom, MathF.Min(limit, ArchTop(f, _p.frontAxle)));
        bottom = MathF.Max(bottom, MathF.Min(limit, ArchTop(f, _p.rearAxle)));
        return bottom;
    }

    /// <summary>Half the body width seen from above: full in the middle, rounding to nothing at nose and tail.</summary>
    public float HalfWidth(float f)
    {
        float e = MathF.Abs((2f * Math.Clamp(f, 0f, 1f)) - 1f);
        float inner = 1f - MathF.Pow(e, _p.planRoundness);
        return inner <= 0f ? 0f : 0.5f * _p.width * MathF.Pow(inner, 1f / _p.planRoundness);
    }

    /// <summary>A point on the skin.</summary>
    public Vector3 Point(float f, float angle)
    {
        float top = Top(f), bottom = Bottom(f), hw = HalfWidth(f);
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float exponent = 2f / _p.sectionRoundness;
        float x = hw * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), exponent);
        float ys = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), exponent);
        float y = bottom + ((ys + 1f) * 0.5f * (top - bottom));

        // The glasshouse leans in above the belt; how far depends on the height, so the
        // windscreen and the rear window lean in with it.
        float lean = SmoothStep(Math.Clamp((y - _p.beltHeight) / MathF.Max(0.05f, _p.roofHeight - _p.beltHeight), 0f, 1f));
        x *= 1f + ((_p.roofWidth - 1f) * lean);

        if (HasBed && s > 0f)
        {
            y -= BedDrop(f, MathF.Abs(x), hw);
        }

        return new Vector3(x, y, Z(f));
    }

    /// <summary>Outward unit normal of the skin, from the surface's own slopes.</summary>
    public Vector3 Normal(float f, float angle)
    {
        const float df = 1e-3f, da = 1e-3f;
        Vector3 p = Point(f, angle);
        Vector3 alongF = Point(Math.Clamp(f + df, 0f, 1f), angle) - Point(Math.Clamp(f - df, 0f, 1f), angle);
        Vector3 alongA = Point(f, angle + da) - Point(f, angle - da);
        Vector3 n = Vector3.Cross(alongA, alongF);
        if (n.LengthSquared() < 1e-16f)
        {
            n = p - Centre(f);
        }

        n = Vector3.Normalize(n);
        return Vector3.Dot(n, p - Centre(f)) < 0f ? -n : n;
    }

    /// <summary>The middle of the section at f: the reference that tells outside from inside.</summary>
    public Vector3 Centre(float f) => new(0f, (Top(f) + Bottom(f)) * 0.5f, Z(f));

    /// <summary>
    /// True where the skin is glass: above the belt, between the windscreen base and the rear
    /// window base, except the roof panel itself and the centre pillar.
    /// </summary>
    public bool IsGlass(float f, float angle, Vector3 point)
    {
        float windscreen = _p.windscreenBase + 0.015f;
        float rear = HasBed ? _p.rearWindowBase - 0.005f : _p.rearWindowBase - 0.01f;
        if (f < windscreen || f > rear || point.Y < _p.beltHeight + 0.03f)
        {
            return false;
        }

        bool onRoof = f > _p.roofFront - 0.01f && f < _p.roofRear + 0.01f && point.Y > Top(f) - 0.045f;
        if (onRoof)
        {
            return false;
        }

        float pillar = (_p.roofFront + _p.roofRear) * 0.5f;
        bool onSide = MathF.Abs(MathF.Cos(angle)) > 0.3f;
        return !(onSide && MathF.Abs(f - pillar) < 0.012f);
    }

    /// <summary>Half the width of the section at f, at height y (0 outside the section).</summary>
    public float HalfWidthAt(float f, float y)
    {
        float top = Top(f), bottom = Bottom(f);
        if (y <= bottom || y >= top)
        {
            return 0f;
        }

        float ys = MathF.Abs((2f * (y - bottom) / (top - bottom)) - 1f);
        float n = _p.sectionRoundness;
        float across = MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(ys, n)), 1f / n);
        float lean = SmoothStep(Math.Clamp((y - _p.beltHeight) / MathF.Max(0.05f, _p.roofHeight - _p.beltHeight), 0f, 1f));
        return HalfWidth(f) * across * (1f + ((_p.roofWidth - 1f) * lean));
    }

    /// <summary>
    /// Forward position of the skin at the nose (or the tail) for a point x across and y up:
    /// where a lamp or a bumper there has to sit to touch the body.
    /// </summary>
    public float EndZ(float x, float y, bool front)
    {
        // March in from the end first: the wheel arches make the section lose the point again
        // further in, so a plain bisection over the half length could land behind an arch.
        float step = front ? 0.002f : -0.002f;
        float outside = front ? 0f : 1f, inside = outside;
        while (HalfWidthAt(inside, y) <= MathF.Abs(x))
        {
            outside = inside;
            inside += step;
            if (inside is < 0f or > 1f || MathF.Abs(inside - 0.5f) < 0.002f)
            {
                return Z(0.5f);
            }
        }

        for (int i = 0; i < 20; i++)
        {
            float mid = (outside + inside) * 0.5f;
            if (HalfWidthAt(mid, y) > MathF.Abs(x))
            {
                inside = mid;
            }
            else
            {
                outside = mid;
            }
        }

        return Z((outside + inside) * 0.5f);
    }

    /// <summary>The angle on the right side of the section at f where the skin is at height y.</summary>
    public float AngleAtHeight(float f, float y)
    {
        float low = -MathF.PI * 0.5f, high = MathF.PI * 0.5f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (low + high) * 0.5f;
            if (Point(f, mid).Y < y)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        return (low + high) * 0.5f;
    }

    internal static float SmoothStep(float t) => t * t * (3f - (2f * t));

    private float TopPolyline(float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        Span<Vector2> keys =
        [
            new(0f, _p.noseHeight),
            new(_p.windscreenBase, _p.bonnetHeight),
            new(_p.roofFront, _p.roofHeight),
            new(_p.roofRear, _p.roofHeight),
            new(_p.rearWindowBase, _p.bootHeight),
            new(1f, _p.tailHeight),
        ];
        for (int i = 1; i < keys.Length; i++)
        {
            if (f <= keys[i].X)
            {
                float span = keys[i].X - keys[i - 1].X;
                float t = span <= 1e-6f ? 1f : (f - keys[i - 1].X) / span;
                return keys[i - 1].Y + ((keys[i].Y - keys[i - 1].Y) * t);
            }
        }

        return _p.tailHeight;
    }

    private float ArchTop(float f, float axle)
    {
        float dz = MathF.Abs(f - axle) * _p.length;
        if (dz >= _p.archRadius)
        {
            return float.NegativeInfinity;
        }

        return _p.axleHeight + MathF.Sqrt((_p.archRadius * _p.archRadius) - (dz * dz));
    }

    private float BedDrop(float f, float absX, float halfWidth)
    {
        // The bed is a trough inside the side walls, closed by a bulkhead at the cab and a
        // short wall at the tail where the tailgate hangs.
        float start = _p.bedStart + 0.02f;
        float end = 0.975f;
        if (f <= start || f >= end)
        {
            return 0f;
        }

        float along = SmoothStep(Math.Clamp((f - start) / 0.015f, 0f, 1f)) * SmoothStep(Math.Clamp((end - f) / 0.01f, 0f, 1f));
        float inner = halfWidth - _p.bedWallThickness;
        float across = SmoothStep(Math.Clamp((inner - absX) / 0.03f, 0f, 1f));
        return _p.bedDepth * along * across;
    }
}
