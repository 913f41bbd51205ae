namespace CrumpleZone.Game.Gameplay;

/// <summary>Turns a piece of scenery, such as a windmill's blades, about its own forward axis at a steady rate.</summary>
public sealed class Windmill : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationspeed = 30f;

    /// <summary>
    /// Each frame: turns the object by <see cref="rotationspeed"/> times the frame time about its own
    /// forward axis.
    /// </summary>
    protected override void OnUpdate() => Transform.Rotate(Vector3.UnitZ, rotationspeed * Time.DeltaTime, Space.Self);
}
