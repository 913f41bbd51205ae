namespace CrumpleZone.Engine.Physics;

/// <summary>Surface friction and bounce. A contact uses the mean of both surfaces' values.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>Friction of a collider without a material, and of a new material.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>
    /// Metres per second of approach below which a touch does not bounce, whatever the
    /// bounciness: resting, rolling and sliding contacts stay put, as real surfaces do at low speed.
    /// Faster touches separate at <see cref="Bounciness"/> (the mean of both surfaces') times
    /// their approach speed along the contact normal, continuous contacts included.
    /// </summary>
    public const float MinimumBounceSpeed = 1f;

    /// <summary>A material with the default friction (0.6) and no bounce.</summary>
    public PhysicsMaterial()
    {
    }

    /// <summary>A material with a name for logs and authoring, and the default friction.</summary>
    public PhysicsMaterial(string name)
    {
        Name = name;
    }

    /// <summary>Free name for logs and authoring; physics does not use it.</summary>
    public string Name { get; set; } = "";

    /// <summary>
    /// Friction while sliding (and, in this physics, also at rest): 0 ice, about 1 rubber on tarmac.
    /// </summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>
    /// Kept with the authored surface but not simulated: the physics has one friction value and uses <see
    /// cref="DynamicFriction"/>.
    /// </summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>0 keeps nothing of the approach speed, 1 bounces back at full speed.</summary>
    public float Bounciness { get; set; }
}
