namespace CrumpleZone.Game.Damage;

/// <summary>
/// What one collision does to the vertices of one mesh, all in that mesh's local space: every
/// vertex within <see cref="Radius"/> of <see cref="Contact"/> moves by <see cref="Step"/> times
/// an amount that falls from <see cref="Impulse"/> at the contact to nothing at the radius, and
/// is then held within <see cref="Limit"/> of its undamaged place (no limit when it is 0 or less).
/// </summary>
internal readonly struct Dent
{
    public readonly Vector3 Contact;
    public readonly Vector3 Step;
    public readonly float Radius;
    public readonly float RadiusSquared;
    public readonly float Impulse;
    public readonly float Limit;
    public readonly float LimitSquared;

    /// <summary>
    /// The lanes reproduce the one-vertex dent only when every setting is an ordinary number; worked
    /// out once here, since a dent through the run index goes through the kernel once per range of runs.
    /// </summary>
    public readonly bool LanesExact;

    public Dent(Vector3 contact, Vector3 step, float radius, float impulse, float limit)
    {
        Contact = contact;
        Step = step;
        Radius = radius;
        RadiusSquared = radius * radius;
        Impulse = impulse;
        Limit = limit;
        LimitSquared = limit * limit;
        LanesExact = Radius > 0f && float.IsFinite(Radius) && float.IsFinite(RadiusSquared)
            && float.IsFinite(Impulse) && VertexLanes.IsFinite(Contact) && VertexLanes.IsFinite(Step)
            && (!(Limit > 0f) || (float.IsFinite(Limit) && float.IsFinite(LimitSquared)));
    }
}
