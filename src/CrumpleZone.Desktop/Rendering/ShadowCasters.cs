using System.Numerics;
using CrumpleZone.Engine.Mathematics;
using EngineMesh = CrumpleZone.Engine.Rendering.Mesh;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The frame's casters of the sun's shadow, each known as keeping still or moving. A caster keeps
/// still once its mesh and its place have stayed the same for a second or so; such casters are
/// drawn once into the still shadow map, and that map is drawn again only when the set of them
/// changes: one joins, one moves off or is dented, one goes away. Parked cars, props at rest and
/// the buildings all end up there, so a frame draws only what moves.
/// </summary>
internal sealed class ShadowCasters
{
    private const int StillFramesToJoin = 40;
    private const long UnusedFramesBeforeDrop = 120;

    // A caster within this of where it joined (in each matrix entry: about a tenth of a millimetre
    // in place) still counts as still, so a body at rest that the solver nudges keeps its place.
    private const float Tolerance = 1e-4f;

    private readonly Dictionary<object, State> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<Caster> _frame = new();
    private readonly List<object> _stale = new();
    private long _frameNumber;
    private int _epoch;
    private int _cachedCount;

    /// <summary>This frame's casters, as added.</summary>
    public List<Caster> All => _frame;

    public void BeginFrame()
    {
        _frame.Clear();
        _frameNumber++;
        if (_frameNumber % UnusedFramesBeforeDrop == 0)
        {
            DropUnused();
        }
    }

    /// <summary>Adds a caster, known between frames by <paramref name="key"/> (its renderer, or its merged group).</summary>
    public void Add(object key, EngineMesh mesh, in Matrix4x4 world, Bounds bounds)
    {
        if (!_states.TryGetValue(key, out var state))
        {
            state = new State();
            _states.Add(key, state);
        }

        state.LastFrame = _frameNumber;
        if (!ReferenceEquals(state.Mesh, mesh) || state.Version != mesh.Version || !Near(state.World, world))
        {
            state.Mesh = mesh;
            state.Version = mesh.Version;
            state.World = world;
            state.StillFrames = 0;
        }
        else if (state.StillFrames < StillFramesToJoin)
        {
            state.StillFrames++;
        }

        _frame.Add(new Caster(mesh, world, bounds, state.StillFrames >= StillFramesToJoin, state));
    }

    /// <summary>
    /// True when the still map drawn last no longer shows the still casters within
    /// <paramref name="reach"/> of <paramref name="centre"/>: one has joined, moved off, or gone.
    /// </summary>
    public bool StillChanged(Vector3 centre, float reach)
    {
        int count = 0;
        foreach (var c in _frame)
        {
            bool cached = c.State.CachedEpoch == _epoch;
            if (c.Still && Reaches(c.Bounds, centre, reach))
            {
                if (!cached)
                {
                    return true;
                }

                count++;
            }
            else if (cached)
            {
                return true;
            }
        }

        return count != _cachedCount;
    }

    /// <summary>Records that the still map now holds exactly the still casters within <paramref name="reach"/> of <paramref name="centre"/>.</summary>
    public void MarkDrawn(Vector3 centre, float reach)
    {
        _epoch++;
        _cachedCount = 0;
        foreach (var c in _frame)
        {
            if (c.Still && Reaches(c.Bounds, centre, reach))
            {
                c.State.CachedEpoch = _epoch;
                _cachedCount++;
            }
        }
    }

    /// <summary>Whether a caster's box comes within <paramref name="reach"/> of <paramref name="centre"/>.</summary>
    public static bool Reaches(Bounds b, Vector3 centre, float reach) => Vector3.DistanceSquared(b.ClosestPoint(centre), centre) <= reach * reach;

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b) =>
        MathF.Abs(a.M11 - b.M11) <= Tolerance && MathF.Abs(a.M12 - b.M12) <= Tolerance && MathF.Abs(a.M13 - b.M13) <= Tolerance
        && MathF.Abs(a.M21 - b.M21) <= Tolerance && MathF.Abs(a.M22 - b.M22) <= Tolerance && MathF.Abs(a.M23 - b.M23) <= Tolerance
        && MathF.Abs(a.M31 - b.M31) <= Tolerance && MathF.Abs(a.M32 - b.M32) <= Tolerance && MathF.Abs(a.M33 - b.M33) <= Tolerance
        && MathF.Abs(a.M41 - b.M41) <= Tolerance && MathF.Abs(a.M42 - b.M42) <= Tolerance && MathF.Abs(a.M43 - b.M43) <= Tolerance;

    private void DropUnused()
    {
        foreach (var (key, state) in _states)
        {
            if (_frameNumber - state.LastFrame > UnusedFramesBeforeDrop)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            _states.Remove(key);
        }

        _stale.Clear();
    }

    /// <summary>What a caster was when it last changed, and whether the still map holds it.</summary>
    internal sealed class State
    {
        public EngineMesh? Mesh;
        public int Version;
        public Matrix4x4 World;
        public int StillFrames;
        public long LastFrame;
        public int CachedEpoch = -1;
    }

    /// <summary>One caster of this frame: its mesh, where it is drawn, its world box, and whether it keeps still.</summary>
    internal readonly record struct Caster(EngineMesh Mesh, Matrix4x4 World, Bounds Bounds, bool Still, State State);
}
