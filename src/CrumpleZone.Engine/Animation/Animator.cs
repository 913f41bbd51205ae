using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Animation;

/// <summary>
/// Plays motions registered in code. Each state is a length and a function that poses the
/// objects for a normalised time; the animator advances the current state every frame and
/// applies it. Register states with the <see cref="Animator"/>-taking overload when the object
/// will be copied: the copy then poses its own objects, not the original's.
/// </summary>
public sealed class Animator : Component
{
    [Serialized]
    private List<AnimatorState> _states = new();

    private AnimatorState? _current;
    private float _time;

    /// <summary>Multiplies the playback speed of every state.</summary>
    [field: Serialized]
    public float Speed { get; set; } = 1f;

    /// <summary>How many states have been added.</summary>
    public int StateCount => _states.Count;

    /// <summary>A stable hash of a state name (FNV-1a over its UTF-16 code units), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return (int)hash;
        }
    }

    /// <summary>Adds a state whose <paramref name="apply"/> is called with the normalised time.</summary>
    public AnimatorState AddState(string name, float length, Action<float> apply, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return AddState(name, length, (_, t) => apply(t), loop);
    }

    /// <summary>Adds a state whose <paramref name="apply"/> gets this animator, so a copied object poses itself.</summary>
    public AnimatorState AddState(string name, float length, Action<Animator, float> apply, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(apply);
        var state = new AnimatorState(name, MathF.Max(length, 1e-4f), loop, apply);
        _states.RemoveAll(s => s.NameHash == state.NameHash);
        _states.Add(state);
        return state;
    }

    /// <summary>
    /// True when a state with that name hash has been added; there is one layer, so <paramref
    /// name="layer"/> is ignored.
    /// </summary>
    public bool HasState(int layer, int stateNameHash) => Find(stateNameHash) is not null;

    /// <summary>
    /// Switches to a state. With no <paramref name="normalizedTime"/> a state already playing goes
    /// on where it is and another one starts from its beginning. The layer is accepted for
    /// familiarity; there is one layer.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = Find(stateNameHash);
        if (state is null)
        {
            Log.Warning($"Animator on {Name} has no state with hash {stateNameHash}.", this);
            return;
        }

        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (state != _current)
            {
                _time = 0f;
            }
        }
        else
        {
            _time = normalizedTime * state.Length;
        }

        _current = state;
    }

    /// <see cref="Play(int, int, float)"/> by state name.
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// The state playing now with its normalised time (whole numbers count the loops); default when nothing
    /// plays. One layer, so <paramref name="layer"/> is ignored.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) =>
        _current is null ? default : new AnimatorStateInfo(_current.NameHash, _time / _current.Length, _current.Length, _current.Loop);

    /// <summary>Advances the current state by <paramref name="deltaTime"/> seconds and poses the objects.</summary>
    public void Advance(float deltaTime)
    {
        if (_current is null)
        {
            return;
        }

        _time += deltaTime * Speed;
        float normalized = _time / _current.Length;
        if (!_current.Loop)
        {
            normalized = Math.Clamp(normalized, 0f, 1f);
            _time = normalized * _current.Length;
        }

        _current.Apply(this, _current.Loop ? normalized % 1f : normalized);
    }

    /// <summary>Advances the current state by the scaled frame time.</summary>
    protected internal override void OnUpdate() => Advance(Time.DeltaTime);

    private AnimatorState? Find(int hash)
    {
        foreach (var s in _states)
        {
            if (s.NameHash == hash)
            {
                return s;
            }
        }

        return null;
    }
}
