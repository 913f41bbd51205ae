namespace CrumpleZone.Game.Damage;

/// <summary>
/// Which stored vertices of one mesh a dent can reach, without reading all of them. One index
/// belongs to one undamaged array and is used on the main thread only.
/// </summary>
/// <remarks>
/// The undamaged vertices are cut into runs of <see cref="RunLength"/> consecutive indices, each
/// with the box around its undamaged places. A stored damaged vertex is never farther from its
/// undamaged place than a bound kept alongside (the stray bound), so a run whose box is farther
/// than radius + stray bound from the contact holds no vertex the dent can reach, and the dent
/// skips it. Runs of consecutive indices keep the eight-vertex lanes, which a cell grid with a
/// vertex list per cell would break up into single vertices.
///
/// The stray bound is exact arithmetic about real numbers, padded for float rounding:
/// - measured once per stored array (after a capture, a load, a repair or a copy swapped in a new
///   one) as the largest distance of a stored vertex from its undamaged place;
/// - a dent with a maximum damage M leaves every vertex it moves within M (the limit test passes
///   only offsets whose rounded square is at most M*M; a clamped vertex is M along a unit vector,
///   both up to a few roundings), so the bound becomes max(bound, M + padding);
/// - a dent without a maximum moves a vertex by at most |step| * impulse, which is added;
/// - a repair in place (current + (undamaged - current)) lands within two roundings of the
///   undamaged place, inside the padding. Any other writer of a stored array must swap in a new
///   array, which is noticed by reference and measured again.
/// Anything not finite, or coordinates past 1e6 (where the padding would stop covering the
/// rounding), leaves the index unused and the dent reads every vertex.
/// </remarks>
internal sealed class DentRunIndex
{
    public const int RunLength = 64;
    private const float coordinateLimit = 1e6f;

    public readonly Vector3[] Undamaged;
    private readonly bool _usable;
    private readonly float _maxAbs;

    // Six floats per run: the smallest and the largest x, y and z of its undamaged places; and the
    // same for groups of GroupRuns runs, which the search for a near-enough vertex looks at first.
    private readonly float[] _boxes;
    private readonly float[] _groupBoxes;

    private const int GroupRuns = 8;

    /// <summary>The stored array the stray bound holds for; none when it has to be measured again.</summary>
    public Vector3[]? MeasuredFor { get; private set; }

    /// <summary>A real-number upper bound on every |stored - undamaged| of <see cref="MeasuredFor"/>.</summary>
    public float Stray { get; private set; }

    public DentRunIndex(Vector3[] undamaged)
    {
        Undamaged = undamaged;
        int runs = (undamaged.Length + RunLength - 1) / RunLength;
        _boxes = new float[runs * 6];
        float maxAbs = 0f;
        bool usable = true;
        for (int c = 0; c < runs; c++)
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            int end = Math.Min(undamaged.Length, (c + 1) * RunLength);
            for (int j = c * RunLength; j < end; j++)
            {
                Vector3 h = undamaged[j];
                if (!VertexLanes.IsFinite(h))
                {
                    usable = false;
                }

                min = Vector3.Min(min, h);
                max = Vector3.Max(max, h);
                maxAbs = MathF.Max(maxAbs, MathF.Max(MathF.Abs(h.X), MathF.Max(MathF.Abs(h.Y), MathF.Abs(h.Z))));
            }

            _boxes[(c * 6) + 0] = min.X;
            _boxes[(c * 6) + 1] = min.Y;
            _boxes[(c * 6) + 2] = min.Z;
            _boxes[(c * 6) + 3] = max.X;
            _boxes[(c * 6) + 4] = max.Y;
            _boxes[(c * 6) + 5] = max.Z;
        }

        _maxAbs = maxAbs;
        _usable = usable && maxAbs <= coordinateLimit;
        _groupBoxes = new float[((runs + GroupRuns - 1) / GroupRuns) * 6];
        for (int c = 0; c < runs; c++)
        {
            int g = (c / GroupRuns) * 6;
            for (int k = 0; k < 3; k++)
            {
                _groupBoxes[g + k] = c % GroupRuns == 0 ? _boxes[(c * 6) + k] : MathF.Min(_groupBoxes[g + k], _boxes[(c * 6) + k]);
                _groupBoxes[g + 3 + k] = c % GroupRuns == 0 ? _boxes[(c * 6) + 3 + k] : MathF.Max(_groupBoxes[g + 3 + k], _boxes[(c * 6) + 3 + k]);
            }
        }
    }

    /// <summary>
    /// Dents <paramref name="verts"/> (the stored array of this index's mesh), reading only the
    /// runs of undamaged places the dent can reach when the index allows it; the result is the
    /// same as a dent of every vertex. <paramref name="before"/> is the stored array before it was
    /// made writable: a copy of it keeps its stray bound.
    /// </summary>
    public void Apply(Vector3[] before, Vector3[] verts, in Dent dent)
    {
        var undamaged = Undamaged;
        if (ReferenceEquals(MeasuredFor, before))
        {
            MeasuredFor = verts;
        }

        int covered = Math.Min(verts.Length, undamaged.Length);
        if (!_usable || !dent.LanesExact || covered < RunLength || !Measure(verts)
            || !(dent.Radius <= coordinateLimit) || !(MathF.Abs(dent.Contact.X) <= coordinateLimit)
            || !(MathF.Abs(dent.Contact.Y) <= coordinateLimit) || !(MathF.Abs(dent.Contact.Z) <= coordinateLimit))
        {
            DentKernel.Apply(verts, undamaged, 0, verts.Length, dent);
            AfterDent(verts, dent);
            return;
        }

        // A vertex of a skipped run has its undamaged place farther than reach from the contact,
        // and itself at most the stray bound from that place, so it is farther than
        // reach - stray >= radius * (1 + 1e-5): its rounded squared distance (a few roundings off
        // the real one) exceeds the rounded squared radius, as the dent would have found.
        float reach = ((dent.Radius + Stray) * 1.00001f) + Padding(dent.Radius + Stray);
        float reachSquared = (reach * reach) * 1.0001f;
        int runs = (covered + RunLength - 1) / RunLength;
        int c = 0;
        while (c < runs)
        {
            if (!RunNear(c, dent.Contact, reachSquared))
            {
                c++;
                continue;
            }

            int first = c;
            while (c < runs && RunNear(c, dent.Contact, reachSquared))
            {
                c++;
            }

            DentKernel.Apply(verts, undamaged, first * RunLength, Math.Min(covered, c * RunLength), dent);
        }

        // Vertices without an undamaged place are not held to the maximum and may be anywhere.
        DentKernel.Apply(verts, undamaged, covered, verts.Length, dent);
        AfterDent(verts, dent);
    }

    /// <summary>
    /// A vertex of <paramref name="verts"/> (the mesh as it stands, indexed like the undamaged
    /// array) at most <paramref name="acceptSquared"/> from <paramref name="local"/>, looked for
    /// only in the runs whose undamaged box is within sqrt(acceptSquared) + <paramref name="slack"/>
    /// of it; -1 when none of those has one. Where the mesh's vertices stray more than the slack
    /// from their undamaged places this can miss a vertex, so -1 only means "look everywhere".
    /// </summary>
    public int FirstNear(ReadOnlySpan<Vector3> verts, Vector3 local, float acceptSquared, float slack)
    {
        if (!_usable || !(acceptSquared >= 0f) || !VertexLanes.IsFinite(local) || !float.IsFinite(slack))
        {
            return -1;
        }

        float reach = MathF.Sqrt(acceptSquared) + MathF.Max(0f, slack);
        float reachSquared = reach * reach;
        int covered = Math.Min(verts.Length, Undamaged.Length);
        int runs = (covered + RunLength - 1) / RunLength;
        for (int c = 0; c < runs; c++)
        {
            if (c % GroupRuns == 0 && !BoxNear(_groupBoxes, c / GroupRuns, local, reachSquared))
            {
                c += GroupRuns - 1;
                continue;
            }

            if (RunNear(c, local, reachSquared))
            {
                int k = NearestVertexSearch.FirstWithin(verts, c * RunLength, Math.Min(covered, (c + 1) * RunLength), local, acceptSquared);
                if (k >= 0)
                {
                    return k;
                }
            }
        }

        return -1;
    }

    /// <summary>Absolute padding for the roundings of coordinates up to this mesh's size (16 float epsilons of it).</summary>
    private float Padding(float extra) => 1e-6f * (_maxAbs + extra + 1f);

    /// <summary>Makes the stray bound hold for <paramref name="stored"/>; false when it cannot.</summary>
    private bool Measure(Vector3[] stored)
    {
        if (ReferenceEquals(MeasuredFor, stored))
        {
            return true;
        }

        MeasuredFor = null;
        float largest = 0f;
        int n = Math.Min(stored.Length, Undamaged.Length);
        for (int j = 0; j < n; j++)
        {
            float d = Vector3.DistanceSquared(stored[j], Undamaged[j]);
            if (!(d <= largest))
            {
                if (!float.IsFinite(d))
                {
                    return false;
                }

                largest = d;
            }
        }

        // The rounded square is within a few roundings of the real one.
        float stray = (MathF.Sqrt(largest) * 1.00001f) + Padding(0f);
        if (!(stray <= coordinateLimit))
        {
            return false;
        }

        Stray = stray;
        MeasuredFor = stored;
        return true;
    }

    /// <summary>What a dent just applied to <paramref name="stored"/> does to the stray bound.</summary>
    private void AfterDent(Vector3[] stored, in Dent dent)
    {
        if (!ReferenceEquals(MeasuredFor, stored))
        {
            return;
        }

        // A setting that is not an ordinary number can leave a NaN behind, and a step big
        // enough to overflow a coordinate can too (through a clamp of an infinite offset).
        float shift = dent.Step.Length() * MathF.Abs(dent.Impulse);
        if (!dent.LanesExact || !(shift <= coordinateLimit))
        {
            MeasuredFor = null;
            return;
        }

        float stray = dent.Limit > 0f
            ? MathF.Max(Stray, (dent.Limit * 1.00001f) + Padding(dent.Limit + Stray))
            : Stray + (shift * 1.00001f) + Padding(Stray + shift);
        if (float.IsFinite(stray) && stray <= coordinateLimit)
        {
            Stray = stray;
        }
        else
        {
            MeasuredFor = null;
        }
    }

    /// <summary>
    /// Whether run <paramref name="c"/> may hold a vertex within the reach of <paramref name="p"/>
    /// whose square is <paramref name="reachSquared"/>. The box gaps are differences of floats, each rounded once, so the
    /// relative padding on the comparison covers them.
    /// </summary>
    private bool RunNear(int c, Vector3 p, float reachSquared) => BoxNear(_boxes, c, p, reachSquared);

    private static bool BoxNear(float[] boxes, int c, Vector3 p, float reachSquared)
    {
        int b = c * 6;
        float gx = MathF.Max(0f, MathF.Max(boxes[b + 0] - p.X, p.X - boxes[b + 3]));
        float gy = MathF.Max(0f, MathF.Max(boxes[b + 1] - p.Y, p.Y - boxes[b + 4]));
        float gz = MathF.Max(0f, MathF.Max(boxes[b + 2] - p.Z, p.Z - boxes[b + 5]));
        return ((gx * gx) + (gy * gy)) + (gz * gz) <= reachSquared;
    }
}
