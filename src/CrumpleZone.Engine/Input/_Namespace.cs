namespace CrumpleZone.Engine.Input;

/// <summary>Keeps the namespace present while the folder fills up.</summary>
internal static class NamespaceAnchorInput
{
}
