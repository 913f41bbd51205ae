namespace CrumpleZone.Engine.Core;

/// <summary>
/// Marks a non-public component field that <see cref="EngineObject.Instantiate(SceneObject)"/> copies
/// like a public one (public fields are always copied; other private state starts fresh in a copy).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
