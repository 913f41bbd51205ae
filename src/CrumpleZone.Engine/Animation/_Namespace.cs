namespace CrumpleZone.Engine.Animation;

/// <summary>Keeps the namespace present while the folder fills up.</summary>
internal static class NamespaceAnchorAnimation
{
}
