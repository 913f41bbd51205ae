namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>An empty component for look-ups to find.</summary>
internal sealed class Marker : Component
{
}
