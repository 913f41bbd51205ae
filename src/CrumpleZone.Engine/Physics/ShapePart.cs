using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// One physics shape of a collider, placed in the collider object's frame. Triangle shapes are
/// not movable: they already carry their mesh's coordinates and cannot be wrapped in an offset.
/// </summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Offset, bool Movable);
