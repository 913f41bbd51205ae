using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Which collider each shape in the world belongs to. The solver, the broad phase and the queries
/// hand back shapes; the filters, the contact tracker and the queries go from there to the collider.
/// </summary>
internal sealed class ShapeOwners
{
    private readonly Dictionary<ulong, Collider> _owners = new();

    /// <summary>Records a shape put into the world for the collider.</summary>
    public void Map(Collider c, RigidBodyShape s)
    {
        c.Shapes.Add(s);
        _owners[s.ShapeId] = c;
    }

    /// <summary>Forgets every shape of the collider (they are being taken out of the world).</summary>
    public void Unmap(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            _owners.Remove(s.ShapeId);
        }

        c.Shapes.Clear();
    }

    public Collider? ColliderOf(ulong shapeId) => _owners.GetValueOrDefault(shapeId);

    public Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _owners.TryGetValue(s.ShapeId, out var c) ? c : null;
}
