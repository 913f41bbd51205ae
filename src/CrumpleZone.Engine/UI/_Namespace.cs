namespace CrumpleZone.Engine.UI;

/// <summary>Keeps the namespace present while the folder fills up.</summary>
internal static class NamespaceAnchorUI
{
}
