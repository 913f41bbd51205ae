namespace CrumpleZone.Engine.Core;

/// <summary>Marks a public component field that a copy must not take over (it starts at its default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
