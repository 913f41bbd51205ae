namespace CrumpleZone.Engine.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame; the touch is gone next frame.</summary>
    Ended,
    /// <summary>
    /// The touch ended without a lift of its own (a wheel pinch cut short by a mouse press); treat it
    /// as ended, not as a tap.
    /// </summary>
    Canceled,
}
