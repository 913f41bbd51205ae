namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// What the kit may read of a vehicle's damage model: whether the car is whole, and its stored
/// copies of the body vertices and wheel places next to the undamaged ones. The HUD's damage
/// outline and the particles' repair read it; nothing in the kit writes damage through it.
/// </summary>
public interface IZelvo_DamageView
{
    /// <summary>The vehicle is in its undamaged state.</summary>
    bool Repaired { get; }

    /// <summary>
    /// Changes whenever the stored records are replaced (on set-up and on a load), so a reader that
    /// keeps something per vertex knows to work it out again; compare it by reference.
    /// </summary>
    object? Records { get; }

    /// <summary>The body meshes that dent; their index is the index of the vertex records.</summary>
    ReadOnlySpan<MeshFilter?> BodyMeshes { get; }

    /// <summary>The undamaged vertices of body mesh <paramref name="body"/>, in its own space; empty without a record.</summary>
    ReadOnlySpan<Vector3> UndamagedVertices(int body);

    /// <summary>The stored damaged vertices of body mesh <paramref name="body"/>, in its own space; empty without a record.</summary>
    ReadOnlySpan<Vector3> DamagedVertices(int body);

    /// <summary>The wheels the damage model looks after; their index is the index of the wheel records.</summary>
    ReadOnlySpan<Zelvo_WheelCollider?> Wheels { get; }

    /// <summary>The undamaged and the stored damaged place of wheel <paramref name="wheel"/>; false without both records.</summary>
    bool TryGetWheelPlaces(int wheel, out Vector3 undamaged, out Vector3 damaged);
}
