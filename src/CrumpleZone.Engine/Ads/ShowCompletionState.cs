namespace CrumpleZone.Engine.Ads;

/// <summary>How a full-screen ad ended.</summary>
public enum ShowCompletionState
{
    /// <summary>The service cannot tell.</summary>
    Unknown,

    /// <summary>Closed before its end.</summary>
    Skipped,

    /// <summary>Watched to its end.</summary>
    Completed,
}
