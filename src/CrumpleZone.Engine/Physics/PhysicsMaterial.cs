namespace CrumpleZone.Engine.Physics;

/// <summary>Surface friction and bounce. A contact uses the mean of both surfaces' values.</summary>
public sealed class PhysicsMaterial
{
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
