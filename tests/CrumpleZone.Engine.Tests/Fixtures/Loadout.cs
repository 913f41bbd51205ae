using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Authored data held by a component, deep-copied with it.</summary>
[Serializable]
public sealed record class Loadout
{
    public string Title = "";
    public float[] Figures = [];
    public Marker? Part;
}
