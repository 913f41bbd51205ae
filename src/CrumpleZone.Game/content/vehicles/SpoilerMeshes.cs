using CrumpleZone.Game.Content.Vehicles;

namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// The three spoiler models every road car can be fitted with, built for a boot of a given width.
/// Each stands on its origin (the middle of the boot's rear edge), x across, y up, z forward;
/// sub-mesh 0 takes the body paint, sub-mesh 1 the dark trim.
/// </summary>
public static class SpoilerMeshes
{
    /// <summary>The spoilers' names, in the order of their indices.</summary>
    public static readonly string[] Names = ["Ducktail", "Street Wing", "GT Wing"];

    /// <summary>
    /// Builds spoiler <paramref name="model"/> (0 ducktail, 1 street wing, 2 GT wing) for a boot
    /// <paramref name="width"/> metres wide.
    /// </summary>
    public static Mesh Build(int model, float width, string name) => model switch
    {
        0 => Ducktail(width, name),
        1 => StreetWing(width, name),
        _ => GtWing(width, name),
    };

    // A lip that kicks up off the boot lid.
    private static Mesh Ducktail(float width, string name)
    {
        var b = new MeshBuilder(2);
        var kick = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.32f);
        b.AddBox(0, new Vector3(0f, 0.05f, 0.06f), new Vector3(width * 0.88f, 0.07f, 0.24f), kick);
        b.AddBox(1, new Vector3(0f, 0.012f, 0.08f), new Vector3(width * 0.8f, 0.024f, 0.22f), Quaternion.Identity);
        return b.ToMesh(name);
    }

    // A low wing on two stands.
    private static Mesh StreetWing(float width, string name)
    {
        var b = new MeshBuilder(2);
        float post = width * 0.3f;
        b.AddBox(0, new Vector3(-post, 0.12f, 0.05f), new Vector3(0.05f, 0.24f, 0.09f), Quaternion.Identity);
        b.AddBox(0, new Vector3(post, 0.12f, 0.05f), new Vector3(0.05f, 0.24f, 0.09f), Quaternion.Identity);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f);
        b.AddBox(1, new Vector3(0f, 0.25f, 0.03f), new Vector3(width * 0.86f, 0.04f, 0.26f), tilt);
        return b.ToMesh(name);
    }

    // A tall race wing with end plates.
    private static Mesh GtWing(float width, string name)
    {
        var b = new MeshBuilder(2);
        float post = width * 0.24f;
        var rake = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.18f);
        b.AddBox(1, new Vector3(-post, 0.16f, 0.03f), new Vector3(0.035f, 0.32f, 0.1f), rake);
        b.AddBox(1, new Vector3(post, 0.16f, 0.03f), new Vector3(0.035f, 0.32f, 0.1f), rake);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f);
        float span = width * 0.96f;
        b.AddBox(1, new Vector3(0f, 0.33f, -0.02f), new Vector3(span, 0.03f, 0.32f), tilt);
        b.AddBox(0, new Vector3(-span * 0.5f, 0.33f, -0.02f), new Vector3(0.025f, 0.16f, 0.36f), Quaternion.Identity);
        b.AddBox(0, new Vector3(span * 0.5f, 0.33f, -0.02f), new Vector3(0.025f, 0.16f, 0.36f), Quaternion.Identity);
        return b.ToMesh(name);
    }
}
