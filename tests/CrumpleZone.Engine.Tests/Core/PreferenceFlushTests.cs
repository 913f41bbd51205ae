/*
 * Checks when changed preferences reach the disk as the game loop runs and is disposed. Each test
 * swaps the in-memory store set up by the base class for one on a folder of its own, then drives
 * the loop. Results are read through a second store on the same folder, so a value still held in
 * memory does not count as saved.
 */
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class PreferenceFlushTests : LoopTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cz-flush-" + Guid.NewGuid().ToString("N"));

    private PreferenceStore OpenShared()
    {
        var store = PreferenceStore.Open(_folder);
        PreferenceStore.Shared = store;
        return store;
    }

    private int OnDisk(string key)
    {
        // The frame only hands the changes to the store's writer; wait for what it was handed.
        PreferenceStore.Shared.WhenWritten().Wait();
        using var store = PreferenceStore.Open(_folder);
        // The fallback of -1 tells a key that was never written from the values the tests store.
        return store.GetInt(key, -1);
    }

    [Fact]
    public void A_value_set_during_a_frame_is_handed_over_when_the_frame_ends()
    {
        var store = OpenShared();
        // Nothing has changed yet, so this frame does not start the spacing between flushes and
        // the next one may flush at once.
        Loop.Frame(0.02f);

        store.SetInt("Money", 250);
        Loop.Frame(0.02f);

        Assert.Equal(250, OnDisk("Money"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Flushes_are_spaced_by_real_time_and_dispose_saves_what_is_left()
    {
        var store = OpenShared();
        store.SetInt("Money", 1);
        Loop.Frame(0.02f);
        store.SetInt("Money", 2);
        // This frame follows the first flush almost immediately in real time, so the 2 stays in
        // memory and the store stays dirty.
        Loop.Frame(0.02f);
        Assert.Equal(1, OnDisk("Money"));
        Assert.True(store.IsDirty);

        Loop.Dispose();

        Assert.Equal(2, OnDisk("Money"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Values_set_while_objects_are_destroyed_at_dispose_are_saved()
    {
        OpenShared();
        new SceneObject("saver").AddComponent<SaveOnDestroy>();

        Loop.Dispose();

        Assert.Equal(7, OnDisk("SavedOnDestroy"));
    }

    protected override void Dispose(bool disposing)
    {
        // Disposing the loop can still save, so the folder is deleted only afterwards.
        base.Dispose(disposing);
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }
}
