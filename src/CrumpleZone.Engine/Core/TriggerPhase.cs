namespace CrumpleZone.Engine.Core;

/// <summary>Which trigger callback to raise.</summary>
public enum TriggerPhase
{
    /// <summary>The pair started overlapping in this physics step.</summary>
    Begin,
    /// <summary>The pair still overlaps in this physics step.</summary>
    Stay,
    /// <summary>The pair no longer overlaps in this physics step.</summary>
    End,
}
