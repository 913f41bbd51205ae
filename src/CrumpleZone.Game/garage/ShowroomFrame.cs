namespace CrumpleZone.Game.Garage;

/// <summary>
/// The showroom's framing sums: the free part of the window between the menu panels, and where a
/// camera of a given turn and field of view stands so that a box (the shown car, or one of its
/// wheels) fills that part without reaching under a panel. Pure functions over spans; nothing is
/// allocated.
/// </summary>
public static class ShowroomFrame
{
    /// <summary>At most this many obstacles are looked at; more are left out.</summary>
    public const int MaxObstacles = 16;

    /// <summary>
    /// The rect of <paramref name="screen"/> that no obstacle overlaps and in which a picture of
    /// width over height <paramref name="aspect"/> shows largest. Its edges are the screen's and the
    /// obstacles'. With no room at all, the whole screen.
    /// </summary>
    public static ScreenRect FreeRect(ScreenRect screen, ReadOnlySpan<ScreenRect> obstacles, float aspect)
    {
        int count = Math.Min(obstacles.Length, MaxObstacles);
        Span<float> xs = stackalloc float[(2 * MaxObstacles) + 2];
        Span<float> ys = stackalloc float[(2 * MaxObstacles) + 2];
        int nx = 0, ny = 0;
        xs[nx++] = screen.X;
        xs[nx++] = screen.Right;
        ys[ny++] = screen.Y;
        ys[ny++] = screen.Bottom;
        for (int i = 0; i < count; i++)
        {
            var o = obstacles[i].Intersect(screen);
            if (o.Width <= 0f || o.Height <= 0f)
            {
                continue;
            }

            xs[nx++] = o.X;
            xs[nx++] = o.Right;
            ys[ny++] = o.Y;
            ys[ny++] = o.Bottom;
        }

        var best = screen;
        float bestScore = -1f;
        float bestArea = 0f;
        for (int a = 0; a < nx; a++)
        {
            for (int b = 0; b < nx; b++)
            {
                float x0 = xs[a], x1 = xs[b];
                if (x1 - x0 < 1f)
                {
                    continue;
                }

                for (int c = 0; c < ny; c++)
                {
                    for (int d = 0; d < ny; d++)
                    {
                        float y0 = ys[c], y1 = ys[d];
                        if (y1 - y0 < 1f)
                        {
                            continue;
                        }

                        // The picture's size first; of two that show it as large, the roomier.
                        float score = MathF.Min(x1 - x0, (y1 - y0) * aspect);
                        float area = (x1 - x0) * (y1 - y0);
                        if (score < bestScore - 0.5f || (score <= bestScore + 0.5f && area <= bestArea))
                        {
                            continue;
                        }

                        var candidate = new ScreenRect(x0, y0, x1 - x0, y1 - y0);
                        if (Clear(candidate, obstacles[..count]))
                        {
                            best = candidate;
                            bestScore = MathF.Max(score, bestScore);
                            bestArea = area;
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Where the camera stands for <paramref name="corners"/> (world points) to fall inside
    /// <paramref name="free"/> (window pixels), seen with <paramref name="rotation"/> and a vertical
    /// field of view of <paramref name="fieldOfView"/> degrees on a window of
    /// <paramref name="screenSize"/>: the camera is at <paramref name="centre"/> plus the rotation of
    /// (x, y, -z) of the result, z being the distance back along the view. The nearest the corners
    /// come is <paramref name="nearest"/> metres in front of the camera. Sideways the box sits in
    /// the middle of the room it leaves.
    /// </summary>
    public static Vector3 Fit(ReadOnlySpan<Vector3> corners, Vector3 centre, Quaternion rotation, float fieldOfView, Vector2 screenSize, ScreenRect free, float nearest)
    {
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * 0.5f * Mathx.Deg2Rad);
        float aspect = screenSize.Y <= 0f ? 1f : screenSize.X / screenSize.Y;
        float kx = tanHalf * aspect;
        float ky = tanHalf;

        // The free rect in normalised device units, y up.
        float ax = (free.X / screenSize.X * 2f) - 1f;
        float bx = (free.Right / screenSize.X * 2f) - 1f;
        float ay = 1f - (free.Bottom / screenSize.Y * 2f);
        float by = 1f - (free.Y / screenSize.Y * 2f);

        var inverse = Quaternion.Inverse(rotation);
        Span<Vector3> view = stackalloc Vector3[Math.Min(corners.Length, 64)];
        float deepest = float.MinValue;
        for (int i = 0; i < view.Length; i++)
        {
            view[i] = Vector3.Transform(corners[i] - centre, inverse);
            deepest = MathF.Max(deepest, -view[i].Z);
        }

        // Each corner at x = vx - sx, z = vz + d must keep ax*kx*z <= x <= bx*kx*z (and so for y);
        // the smallest d for which some sideways shift satisfies every corner has a closed form.
        float distance = MathF.Max(deepest + nearest, MathF.Max(
            NeededDistance(view, kx, ax, bx, static v => v.X),
            NeededDistance(view, ky, ay, by, static v => v.Y)));
        float sx = MiddleShift(view, kx, ax, bx, distance, static v => v.X);
        float sy = MiddleShift(view, ky, ay, by, distance, static v => v.Y);
        return new Vector3(sx, sy, distance);
    }

    /// <summary>
    /// Width over height of <paramref name="corners"/> seen with <paramref name="rotation"/> from
    /// far off: what the box looks like in a picture, before the perspective.
    /// </summary>
    public static float ProjectedAspect(ReadOnlySpan<Vector3> corners, Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            float x = Vector3.Dot(c, right), y = Vector3.Dot(c, up);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }

        return y1 - y0 <= 1e-4f ? 1f : (x1 - x0) / (y1 - y0);
    }

    private static float NeededDistance(ReadOnlySpan<Vector3> view, float k, float low, float high, Func<Vector3, float> across)
    {
        if (high - low <= 1e-4f)
        {
            return 0f;
        }

        float most = float.MinValue, least = float.MaxValue;
        foreach (var v in view)
        {
            most = MathF.Max(most, across(v) - (high * k * v.Z));
            least = MathF.Min(least, across(v) - (low * k * v.Z));
        }

        return (most - least) / (k * (high - low));
    }

    // Of the shifts that keep every corner inside, the one that leaves as much room on one side of
    // the picture as on the other. Each corner's place on the screen falls as the shift grows, so
    // the difference of the two margins does too: halving the range finds where it is zero.
    private static float MiddleShift(ReadOnlySpan<Vector3> view, float k, float low, float high, float distance, Func<Vector3, float> across)
    {
        float lowest = float.MinValue, highest = float.MaxValue;
        foreach (var v in view)
        {
            float depth = v.Z + distance;
            lowest = MathF.Max(lowest, across(v) - (high * k * depth));
            highest = MathF.Min(highest, across(v) - (low * k * depth));
        }

        if (highest <= lowest)
        {
            return (lowest + highest) * 0.5f;
        }

        for (int step = 0; step < 24; step++)
        {
            float shift = (lowest + highest) * 0.5f;
            float first = float.MaxValue, last = float.MinValue;
            foreach (var v in view)
            {
                float place = (across(v) - shift) / (k * (v.Z + distance));
                first = MathF.Min(first, place);
                last = MathF.Max(last, place);
            }

            if (first - low > high - last)
            {
                lowest = shift;
            }
            else
            {
                highest = shift;
            }
        }

        return (lowest + highest) * 0.5f;
    }

    private static bool Clear(ScreenRect rect, ReadOnlySpan<ScreenRect> obstacles)
    {
        foreach (var o in obstacles)
        {
            var overlap = rect.Intersect(o);
            if (overlap.Width > 0.5f && overlap.Height > 0.5f)
            {
                return false;
            }
        }

        return true;
    }
}
