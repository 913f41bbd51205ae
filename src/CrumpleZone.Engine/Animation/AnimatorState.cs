namespace CrumpleZone.Engine.Animation;

/// <summary>One state of an <see cref="Animator"/>: a named motion of a given length.</summary>
[Serializable]
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop, Action<Animator, float> apply)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Length = length;
        Loop = loop;
        Apply = apply;
    }

    /// <summary>The name the state was added under.</summary>
    public string Name { get; }

    /// <see cref="Animator.StringToHash"/> of the name, which <see cref="Animator.Play(int, int, float)"/> takes.
    public int NameHash { get; }

    /// <summary>Seconds from start to end at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether the state starts over at its end; otherwise it holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>Poses the objects for a normalised time (0 start, 1 end; above 1 while a looping state repeats).</summary>
    internal Action<Animator, float> Apply { get; }
}
