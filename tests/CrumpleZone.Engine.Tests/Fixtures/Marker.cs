using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>A component without hooks, told apart by its label.</summary>
public sealed class Marker : Component
{
    public string Label = "";
}
