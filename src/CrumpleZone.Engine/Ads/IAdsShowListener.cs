namespace CrumpleZone.Engine.Ads;

/// <summary>
/// Hears what happens while a full-screen ad shows. Called on the main thread, never inside the
/// call that asked for the show: start, any clicks, then exactly one of complete or failure.
/// </summary>
public interface IAdsShowListener
{
    /// <summary>The ad could not be shown; nothing covers the screen.</summary>
    void OnShowFailure(string placementId, AdsShowError error, string message);

    /// <summary>The ad now covers the screen.</summary>
    void OnShowStart(string placementId);

    /// <summary>The player clicked the ad; nothing outside the game is opened.</summary>
    void OnShowClick(string placementId);

    /// <summary>The ad has closed, watched to its end or skipped.</summary>
    void OnShowComplete(string placementId, ShowCompletionState state);
}
