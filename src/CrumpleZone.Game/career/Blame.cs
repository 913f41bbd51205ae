namespace CrumpleZone.Game.Career;

/// <summary>
/// Who dealt a knock between two cars: the share of it that goes to the one driving into the other.
/// Both cars take the same impulse, so "damage dealt" is the other car's damage weighted by how much
/// of the closing speed was this car's own: a car rammed while standing dealt nothing.
/// </summary>
public static class Blame
{
    /// <summary>Closing speeds below this (m/s) between the two count as a shove shared half and half.</summary>
    public const float ShoveSpeed = 0.5f;

    /// <summary>
    /// The share (0 to 1) of the knock that the car at <paramref name="attackerPosition"/> dealt to the car at
    /// <paramref name="victimPosition"/>, from both cars' velocities just before they met.
    /// </summary>
    public static float AttackerShare(Vector3 attackerPosition, Vector3 attackerVelocity, Vector3 victimPosition, Vector3 victimVelocity)
    {
        Vector3 line = victimPosition - attackerPosition;
        line.Y = 0f;
        float length = line.Length();
        if (!(length > 1e-4f))
        {
            return 0.5f;
        }

        line /= length;
        float own = MathF.Max(0f, Vector3.Dot(attackerVelocity, line));
        float theirs = MathF.Max(0f, -Vector3.Dot(victimVelocity, line));
        float closing = own + theirs;
        return closing < ShoveSpeed ? 0.5f : own / closing;
    }
}
