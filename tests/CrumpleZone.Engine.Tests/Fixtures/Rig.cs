/*
 * Holds values, references, arrays, lists and structs side by side and has no behaviour, so a copy
 * can be compared with its source field by field.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>A component referring to its own hierarchy and to the outside in every way a copy must handle.</summary>
public sealed class Rig : Component
{
    public int Count;
    public Vector3 Offset;
    public Rig? Self;
    public SceneObject? Owner;
    public Transform? Wheel;
    public Marker? WheelMarker;
    public Marker[] Markers = [];
    public List<Marker> MarkerList = new();
    public List<Marker> SameList = new();
    public SceneObject? Outside;
    public Marker? OutsideMarker;
    public Loadout Loadout = new();
    public Loadout? SameLoadout;
    public WheelSlot Slot;
    public WheelSlot[] Slots = [];

    /// <summary>
    /// Public but marked as not copied, the opposite case to the private, marked _tuned.
    /// </summary>
    [NotCopied]
    public int Scratch;

    [Serialized]
    private int _tuned;

    /// <summary>
    /// Private and unmarked; the Cache property makes it reachable from outside.
    /// </summary>
    private int _cache;

    public int Tuned
    {
        get => _tuned;
        set => _tuned = value;
    }

    public int Cache
    {
        get => _cache;
        set => _cache = value;
    }
}
