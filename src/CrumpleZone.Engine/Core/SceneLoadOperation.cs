namespace CrumpleZone.Engine.Core;

/// <summary>A scene load in progress; done once the new scene has replaced the old ones at a frame boundary.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    /// <summary>The build index being loaded.</summary>
    public int BuildIndex { get; }

    /// <summary>
    /// True once the new scene replaced the open ones and <see cref="Completed"/> has been raised.
    /// </summary>
    public bool IsDone { get; internal set; }

    /// <summary>
    /// 0 until done, then 1: scenes are built in one go at the frame boundary, so there is nothing in
    /// between.
    /// </summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised when the load is done, on the main thread.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
