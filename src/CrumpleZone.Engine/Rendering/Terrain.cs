using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Rendering;

/// <summary>A height-grid ground whose corner sits at its object's position, extending along +X and +Z.</summary>
public sealed class Terrain : Component
{
    private static readonly List<Terrain> Active = new();

    /// <summary>The terrains enabled on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Terrain> ActiveTerrains => Active;

    /// <summary>The first active terrain, if any.</summary>
    public static Terrain? ActiveTerrain => Active.Count > 0 ? Active[0] : null;

    /// <summary>
    /// The heights and paint; a terrain without data has no ground, and its collider and look-ups skip it.
    /// </summary>
    public TerrainData? TerrainData;

    /// <summary>
    /// Whether point and spot lights light it. Land far off that lamps only graze (hills round a
    /// scene) is drawn without them: each lamp costs every pixel of it on software GL.
    /// </summary>
    public bool LitByLamps = true;

    /// <summary>The terrain's world origin, the corner where height sample (0, 0) sits.</summary>
    public Vector3 GetPosition() => Transform.Position;

    /// <summary>World height of the ground under a world position (ignoring the object's rotation).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (TerrainData is null)
        {
            return Transform.Position.Y;
        }

        Vector3 local = worldPosition - Transform.Position;
        Vector3 size = TerrainData.Size;
        return Transform.Position.Y + TerrainData.GetInterpolatedHeight(local.X / size.X, local.Z / size.Z);
    }

    /// <summary>Joins <see cref="ActiveTerrains"/>.</summary>
    protected internal override void OnEnabled()
    {
        Active.RemoveAll(static t => !t.IsAlive);
        if (!Active.Contains(this))
        {
            Active.Add(this);
        }
    }

    /// <summary>Leaves <see cref="ActiveTerrains"/>.</summary>
    protected internal override void OnDisabled() => Active.Remove(this);
}
