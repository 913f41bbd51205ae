using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// The best lap's ghost: a see-through copy of the player's car (its meshes as built, without dents,
/// drawn in <see cref="material"/>, casting no shadow and touching nothing) placed on the poses of a
/// <see cref="GhostTrack"/> as the lap's clock runs.
/// </summary>
public sealed class LapGhost : Component
{
    /// <summary>The see-through look of the ghost; set by the scene builder.</summary>
    public Material? material;

    /// <summary>The track shown, or none.</summary>
    public GhostTrack? track;

    private SceneObject? _body;

    /// <summary>True while the ghost is in the world.</summary>
    public bool Shown => EngineObject.IsLive(_body) && _body.ActiveSelf;

    /// <summary>Shows <paramref name="lap"/> as a copy of <paramref name="car"/>, standing at its first pose.</summary>
    public void Show(GhostTrack lap, Zelvo_CarController car)
    {
        ArgumentNullException.ThrowIfNull(lap);
        ArgumentNullException.ThrowIfNull(car);
        track = lap;
        Hide();
        _body = Copy(car);
        Place(0f);
    }

    /// <summary>Puts the ghost where the track was <paramref name="seconds"/> into the lap.</summary>
    public void Place(float seconds)
    {
        if (track is null || !EngineObject.IsLive(_body))
        {
            return;
        }

        var (position, rotation) = track.PoseAt(seconds);
        _body.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Takes the ghost out of the world.</summary>
    public void Hide()
    {
        if (EngineObject.IsLive(_body))
        {
            EngineObject.Destroy(_body);
        }

        _body = null;
    }

    /// <summary>The ghost goes with the scene.</summary>
    protected override void OnDestroyed() => Hide();

    private SceneObject Copy(Zelvo_CarController car)
    {
        var root = new SceneObject("Lap Ghost");
        root.Transform.SetParent(Transform, false);
        var toCar = car.Transform.WorldToLocalMatrix;
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>())
        {
            var filter = renderer.GetComponent<MeshFilter>();
            var mesh = filter?.SharedMesh;
            if (mesh is null || !renderer.Enabled)
            {
                continue;
            }

            var part = new SceneObject("Ghost " + renderer.SceneObject.Name);
            part.Transform.SetParent(root.Transform, false);
            if (Matrix4x4.Decompose(renderer.Transform.LocalToWorldMatrix * toCar, out var scale, out var rotation, out var position))
            {
                part.Transform.LocalPosition = position;
                part.Transform.LocalRotation = rotation;
                part.Transform.LocalScale = scale;
            }

            part.AddComponent<MeshFilter>().SharedMesh = mesh.Origin ?? mesh;
            var look = part.AddComponent<MeshRenderer>();
            look.CastShadows = false;
            look.ReceiveShadows = false;
            var materials = new Material?[Math.Max(1, renderer.MaterialCount)];
            Array.Fill(materials, material);
            look.SharedMaterials = materials;
        }

        return root;
    }
}
