namespace CrumpleZone.Engine.Core;

/// <summary>Which trigger callback to raise.</summary>
public enum TriggerPhase
{
    Begin,
    Stay,
    End,
}
