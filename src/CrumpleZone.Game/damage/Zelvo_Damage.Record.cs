namespace CrumpleZone.Game.Damage;

public sealed partial class Zelvo_Damage
{
    /// <summary>
    /// Raised on the main thread at the end of every collision that did damage, with the scaled
    /// impulse and the world contact, so a crash recording can keep it. The body vertices are
    /// already dented in the stored copy when it is raised.
    /// </summary>
    public static event Action<Zelvo_Damage, float, Vector3>? CollisionTaken;

    /// <summary>
    /// The dents the last collision made in the body meshes, worked out exactly as the collision
    /// did (same transforms, same reach test), one per mesh it reached, into <paramref name="dents"/>
    /// as (mesh index, dent). Call it only from <see cref="CollisionTaken"/>, before anything moves.
    /// Returns how many were written; stops when the buffer is full.
    /// </summary>
    internal int DentsOfCollision(float impulse, Vector3 contact, Span<(int Mesh, Dent Dent)> dents)
    {
        var vehicle = CarController;
        if (!meshDeformation || meshFilters is not { Length: > 0 } || !EngineObject.IsLive(vehicle) || originalMeshData is null || damagedMeshData is null)
        {
            return 0;
        }

        var vehicleTransform = vehicle.Transform;
        Vector3 push = PushDirection(vehicleTransform) * (-1f * (deformationMultiplier / 10f));
        Vector3 localStep = vehicleTransform.InverseTransformPoint(vehicleTransform.Position + push);
        int count = 0;
        for (int i = 0; i < meshFilters.Length && count < dents.Length; i++)
        {
            var filter = meshFilters[i];
            if (!EngineObject.IsLive(filter) || filter.SharedMesh is null || !filter.SceneObject.ActiveSelf
                || i >= damagedMeshData.Length || damagedMeshData[i] is null)
            {
                continue;
            }

            Vector3 localContact = filter.Transform.InverseTransformPoint(contact);
            if (NearestVertexInReach(i, filter, localContact, contact, deformationRadius))
            {
                dents[count++] = (i, new Dent(localContact, localStep, deformationRadius, impulse, maximumDamage));
            }
        }

        return count;
    }
}
