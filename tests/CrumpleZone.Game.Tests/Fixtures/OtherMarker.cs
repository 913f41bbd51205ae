namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>An empty component of a second type, for look-ups that must tell types apart.</summary>
internal sealed class OtherMarker : Component
{
}
