namespace CrumpleZone.Engine.Animation;

/// <summary>What an <see cref="Animator"/> is playing now.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>True when this is the state of that name (compared by hash).</summary>
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
