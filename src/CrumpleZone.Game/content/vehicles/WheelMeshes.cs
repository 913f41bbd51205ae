namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// Tyre and rim models, both centred on the wheel's axle, which is the local X axis.
/// The rim is drawn with two materials: sub-mesh 0 the metal (barrel lip, hub and spokes),
/// sub-mesh 1 the dark recess behind the spokes, so the spokes read against it.
/// </summary>
public static class WheelMeshes
{
    /// <summary>Sub-mesh of the rim's metal.</summary>
    public const int MetalSubMesh = 0;

    /// <summary>Sub-mesh of the dark recess behind the spokes.</summary>
    public const int RecessSubMesh = 1;

    /// <summary>A rounded-section tyre ring from the rim radius out to <paramref name="radius"/>.</summary>
    public static Mesh Tyre(float radius, float width, float rimRadius, string name)
    {
        var b = new MeshBuilder();
        const int profileSamples = 28;
        Span<Vector2> profile = stackalloc Vector2[profileSamples];
        float centre = (radius + rimRadius) * 0.5f;
        float half = (radius - rimRadius) * 0.5f;
        for (int k = 0; k < profileSamples; k++)
        {
            float a = 2f * MathF.PI * k / profileSamples;
            float c = MathF.Cos(a), s = MathF.Sin(a);

            // A squared-off section: flat tread, rounded shoulders, straight side walls.
            float x = 0.5f * width * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.4f);
            float r = centre + (half * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.5f));
            profile[k] = new Vector2(x, r);
        }

        b.AddRevolvedX(0, Vector3.Zero, profile, 56, ColorRgba.White);
        return b.ToMesh(name);
    }

    /// <summary>A rim of <paramref name="radius"/> with <paramref name="spokes"/> spokes on both faces (the same model serves both sides of the car).</summary>
    public static Mesh Rim(float radius, float width, int spokes, string name)
    {
        var b = new MeshBuilder(2);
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

        // Recess: a dark disc filling the barrel, set back from both faces.
        Span<Vector2> recess =
        [
            new(-width * 0.2f, 0.01f),
            new(width * 0.2f, 0.01f),
            new(width * 0.2f, radius * 0.87f),
            new(-width * 0.2f, radius * 0.87f),
        ];
        b.AddRevolvedX(RecessSubMesh, Vector3.Zero, recess, 40, ColorRgba.White);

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
