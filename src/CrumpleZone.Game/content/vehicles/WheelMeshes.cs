namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// Tyre and rim models, both centred on the wheel's axle, which is the local X axis.
/// The rim is drawn with two materials: sub-mesh 0 the metal (barrel lip, hub and spokes),
/// sub-mesh 1 the dark recess behind the spokes, so the spokes read against it, sub-mesh 2 the
/// brake disc in front of the recess.
/// </summary>
public static class WheelMeshes
{
    private static readonly ColorRgba GrooveShade = new(0.35f, 0.35f, 0.35f, 1f);

    /// <summary>Sub-mesh of the rim's metal.</summary>
    public const int MetalSubMesh = 0;

    /// <summary>Sub-mesh of the dark recess behind the spokes.</summary>
    public const int RecessSubMesh = 1;

    /// <summary>Sub-mesh of the brake disc behind the spokes.</summary>
    public const int DiscSubMesh = 2;

    /// <summary>
    /// A rounded-section tyre ring from the rim radius out to <paramref name="radius"/>: flat
    /// tread with three dark grooves round it, rounded shoulders and straight side walls.
    /// </summary>
    public static Mesh Tyre(float radius, float width, float rimRadius, string name)
    {
        var b = new MeshBuilder();
        const int profileSamples = 28, segments = 56;
        Span<Vector2> profile = stackalloc Vector2[profileSamples];
        Span<bool> tread = stackalloc bool[profileSamples];
        Span<bool> groove = stackalloc bool[profileSamples];
        float centre = (radius + rimRadius) * 0.5f;
        float half = (radius - rimRadius) * 0.5f;
        for (int k = 0; k < profileSamples; k++)
        {
            float a = 2f * MathF.PI * k / profileSamples;
            float c = MathF.Cos(a), s = MathF.Sin(a);

            // A squared-off section: flat tread, rounded shoulders, straight side walls.
            float x = 0.5f * width * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.4f);
            float r = centre + (half * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.5f));
            float across = MathF.Abs(x) / (0.5f * width);
            tread[k] = s > 0.55f && across < 0.8f;
            if (tread[k])
            {
                // Grooves at the middle and half way out either side, dark rather than cut: a tyre
                // whose farthest points are broken across loses the round collider a torn-off
                // wheel rolls on.
                groove[k] = MathF.Min(across, MathF.Abs(across - 0.55f)) < 0.07f;
            }

            profile[k] = new Vector2(x, r);
        }

        // The shape is the same all round: a torn-off wheel rolls, falls over and lies flat on
        // the round collider found for it, which cut grooves or blocks would spoil.
        int start = b.VertexCount;
        for (int seg = 0; seg < segments; seg++)
        {
            float turn = 2f * MathF.PI * seg / segments;
            float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
            for (int k = 0; k < profileSamples; k++)
            {
                var pr = profile[k];
                var shade = groove[k] ? GrooveShade : ColorRgba.White;
                b.AddVertex(new Vector3(pr.X, pr.Y * cos, pr.Y * sin), new Vector2(seg / (float)segments, k / (float)profileSamples), shade);
            }
        }

        for (int seg = 0; seg < segments; seg++)
        {
            int s1 = (seg + 1) % segments;
            for (int k = 0; k < profileSamples; k++)
            {
                int k1 = (k + 1) % profileSamples;
                int a = start + (seg * profileSamples) + k, bb = start + (seg * profileSamples) + k1;
                int c = start + (s1 * profileSamples) + k1, d = start + (s1 * profileSamples) + k;
                // Inside is the middle of the tube's section under the quad.
                Vector3 mid = (b.PositionOf(a) + b.PositionOf(c)) * 0.5f;
                float reach = MathF.Sqrt((mid.Y * mid.Y) + (mid.Z * mid.Z));
                float k2 = reach > 1e-6f ? centre / reach : 0f;
                b.AddQuadFacing(0, a, bb, c, d, new Vector3(0f, mid.Y * k2, mid.Z * k2));
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>A rim of <paramref name="radius"/> with <paramref name="spokes"/> spokes on both faces (the same model serves both sides of the car).</summary>
    public static Mesh Rim(float radius, float width, int spokes, string name)
    {
        var b = new MeshBuilder(3);
        float lipWidth = width * 0.9f;

        // Barrel: a thin ring just inside the tyre.
        Span<Vector2> barrel =
        [
            new(-lipWidth * 0.5f, radius * 0.86f),
            new(lipWidth * 0.5f, radius * 0.86f),
            new(lipWidth * 0.5f, radius * 1.02f),
            new(-lipWidth * 0.5f, radius * 1.02f),
        ];
        b.AddRevolvedX(MetalSubMesh, Vector3.Zero, barrel, 48, ColorRgba.White);

        // Recess: a thin dark disc filling the barrel at its middle, with the brake disc's
        // steel ring standing out of it on both faces, seen between the spokes.
        Span<Vector2> recess =
        [
            new(-width * 0.04f, 0.01f),
            new(width * 0.04f, 0.01f),
            new(width * 0.04f, radius * 0.87f),
            new(-width * 0.04f, radius * 0.87f),
        ];
        b.AddRevolvedX(RecessSubMesh, Vector3.Zero, recess, 40, ColorRgba.White);
        Span<Vector2> disc =
        [
            new(-width * 0.16f, radius * 0.3f),
            new(width * 0.16f, radius * 0.3f),
            new(width * 0.16f, radius * 0.8f),
            new(-width * 0.16f, radius * 0.8f),
        ];
        b.AddRevolvedX(DiscSubMesh, Vector3.Zero, disc, 40, ColorRgba.White);

        // Hub: a short drum proud of the recess.
        Span<Vector2> hub =
        [
            new(-width * 0.38f, 0.01f),
            new(width * 0.38f, 0.01f),
            new(width * 0.38f, radius * 0.24f),
            new(-width * 0.38f, radius * 0.24f),
        ];
        b.AddRevolvedX(MetalSubMesh, Vector3.Zero, hub, 24, ColorRgba.White);

        float spokeLength = radius * 0.7f;
        for (int face = -1; face <= 1; face += 2)
        {
            for (int s = 0; s < spokes; s++)
            {
                float a = 2f * MathF.PI * (s + (face > 0 ? 0f : 0.5f / spokes)) / spokes;
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
                Vector3 mid = Vector3.Transform(new Vector3(face * width * 0.28f, radius * 0.52f, 0f), turn);
                b.AddBox(MetalSubMesh, mid, new Vector3(width * 0.16f, spokeLength, radius * 0.16f), turn);
            }
        }

        return b.ToMesh(name);
    }
}
