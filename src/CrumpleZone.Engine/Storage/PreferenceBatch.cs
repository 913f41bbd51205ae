namespace CrumpleZone.Engine.Storage;

/// <summary>
/// A group of preference changes that must land together, from <see cref="PreferenceStore.BeginBatch"/>:
/// until it is disposed the store hands nothing to its writer, so every change made meanwhile is
/// committed in one transaction. Disposing twice is harmless.
/// </summary>
public sealed class PreferenceBatch : IDisposable
{
    private PreferenceStore? _store;

    internal PreferenceBatch(PreferenceStore store) => _store = store;

    /// <summary>Closes the group; a <see cref="PreferenceStore.SaveAsync"/> asked for inside it is handed over now.</summary>
    public void Dispose() => Interlocked.Exchange(ref _store, null)?.EndBatch();
}
