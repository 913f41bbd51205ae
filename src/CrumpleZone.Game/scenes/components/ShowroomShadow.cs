using CrumpleZone.Game.Garage;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// A soft dark patch on the turntable under the shown car, sized to the car whenever another one
/// is shown, so the car stands on the floor instead of floating over it.
/// </summary>
public sealed class ShowroomShadow : Component
{
    /// <summary>How far the patch reaches past the car's footprint, as a share of its size.</summary>
    public float spread = 1.18f;

    private SceneObject? _shown;

    /// <summary>
    /// After every frame's updates: when another car is shown, centres and sizes the patch to its body.
    /// </summary>
    protected override void OnAfterUpdate()
    {
        var car = Brint_SceneManager.Instance?.currentVehicle;
        var shown = EngineObject.IsLive(car) ? car.SceneObject : null;
        if (shown == _shown)
        {
            return;
        }

        _shown = shown;
        if (shown is null)
        {
            return;
        }

        // The body's box, not every part's: lamps and mirrors stick out less than the shell.
        var body = shown.Transform.Find("Body")?.SceneObject.GetComponent<MeshRenderer>();
        var bounds = body?.Bounds ?? new Bounds(shown.Transform.Position, new Vector3(1.8f, 1.4f, 4.4f));
        var position = Transform.Position;
        Transform.Position = new Vector3(bounds.Center.X, position.Y, bounds.Center.Z);
        Transform.LocalScale = new Vector3(bounds.Size.X * 0.5f * spread, 1f, bounds.Size.Z * 0.5f * spread);
    }
}
