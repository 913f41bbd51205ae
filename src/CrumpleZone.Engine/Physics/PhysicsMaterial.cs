namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Surface friction and bounce of a collider. A contact between two colliders uses the mean of
/// both surfaces' values, so a bouncy car body against dead concrete bounces half as much as
/// against another car. The values are read when a touch begins; changing them affects the
/// touches that begin afterwards. One material may be shared by many colliders.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>Friction of a collider without a material, and of a new material.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>
    /// Metres per second of approach below which a touch does not bounce, whatever the
    /// bounciness: resting, rolling and sliding contacts stay put, as real surfaces do at low speed.
    /// </summary>
    public const float MinimumBounceSpeed = 1f;

    /// <summary>A nameless material with the default friction and no bounce.</summary>
    public PhysicsMaterial()
    {
    }

    /// <summary>A material with the default friction and no bounce, named for logs and tools.</summary>
    public PhysicsMaterial(string name)
    {
        Name = name;
    }

    /// <summary>A label for logs and tools; physics ignores it.</summary>
    public string Name { get; set; } = "";

    /// <summary>Coulomb friction coefficient of a sliding contact (0 ice-like, about 1 rubber on dry road).</summary>
    public float DynamicFriction { get; set; } = DefaultFriction;

    /// <summary>Kept for authoring; the solver uses <see cref="DynamicFriction"/> for resting contacts too.</summary>
    public float StaticFriction { get; set; } = DefaultFriction;

    /// <summary>
    /// Coefficient of restitution, 0 to 1: the share of the approach speed along the contact
    /// normal that the pair separates with (0 keeps nothing, 1 bounces back at full speed).
    /// </summary>
    public float Bounciness { get; set; }
}
