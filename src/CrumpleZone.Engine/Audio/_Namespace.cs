namespace CrumpleZone.Engine.Audio;

/// <summary>Keeps the namespace present while the folder fills up.</summary>
internal static class NamespaceAnchorAudio
{
}
