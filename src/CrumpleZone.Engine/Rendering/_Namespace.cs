namespace CrumpleZone.Engine.Rendering;

/// <summary>Keeps the namespace present while the folder fills up.</summary>
internal static class NamespaceAnchorRendering
{
}
