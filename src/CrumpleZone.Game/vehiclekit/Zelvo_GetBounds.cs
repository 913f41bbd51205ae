namespace CrumpleZone.Game.VehicleKit;

/// <summary>Bounds queries over a scene object and everything below it.</summary>
public static class Zelvo_GetBounds
{
    /// <summary>
    /// World centre of the combined bounds of every mesh renderer on the object and below it;
    /// the object's own position when nothing below it renders.
    /// </summary>
    public static Vector3 GetBoundsCenter(Transform transform)
    {
        var renderers = transform.SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        bool any = false;
        var combined = default(Bounds);
        foreach (var r in renderers)
        {
            var b = r.Bounds;
            if (!any)
            {
                combined = b;
                any = true;
            }
            else
            {
                combined.Encapsulate(b);
            }
        }

        return any ? combined.Center : transform.Position;
    }

    /// <summary>
    /// The mesh filter below the object whose mesh is the largest as it stands (its bounds at
    /// the filter's scale: a unit mesh scaled down, like a wheel's spin blur, counts at its
    /// drawn size); none without meshes.
    /// </summary>
    public static MeshFilter? GetBiggestMesh(Transform transform)
    {
        MeshFilter? best = null;
        float bestSize = -1f;
        foreach (var f in transform.SceneObject.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = f.SharedMesh;
            if (mesh is null)
            {
                continue;
            }

            float size = (mesh.Bounds.Size * Vector3.Abs(f.Transform.LossyScale)).LengthSquared();
            if (size > bestSize)
            {
                best = f;
                bestSize = size;
            }
        }

        return best;
    }
}
