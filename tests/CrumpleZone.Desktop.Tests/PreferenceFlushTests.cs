/*
 * Checks when preference changes reach the disk by stepping a game loop by hand with the program's
 * frame-end flush hooked to it. The constructor resets the engine statics, then opens a store in a
 * temporary folder and makes it the shared one. OnDisk reads the same folder through a second
 * store, so a test sees what was written and not what the first store holds in memory.
 */
using CrumpleZone.Desktop.Tests.Fixtures;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Desktop.Tests;

/// <summary>The program's wiring of the preference store: a flush at the end of each frame and a save after the last teardown.</summary>
public sealed class PreferenceFlushTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly GameLoop _loop;
    private readonly PreferenceStore _store;

    public PreferenceFlushTests()
    {
        EngineStatics.Reset();
        _loop = new GameLoop();
        _store = PreferenceStore.Open(_dir.Path);
        PreferenceStore.Shared = _store;
        Program.FlushPreferencesAtFrameEnd(_loop);
    }

    public void Dispose()
    {
        _loop.Dispose();
        EngineStatics.Reset();
        // The store closes before its folder goes, since its files live there.
        _store.Dispose();
        _dir.Dispose();
    }

    private int OnDisk(string key)
    {
        // The frame only hands the changes to the store's writer; wait for what it was handed.
        _store.WhenWritten().Wait();
        using var store = PreferenceStore.Open(_dir.Path);
        return store.GetInt(key, -1);
    }

    [Fact]
    public void A_value_set_during_a_frame_is_handed_over_when_the_frame_ends()
    {
        _loop.Frame(0.02f);

        _store.SetInt("Money", 250);
        Assert.Equal(-1, OnDisk("Money"));
        _loop.Frame(0.02f);

        Assert.Equal(250, OnDisk("Money"));
        Assert.False(_store.IsDirty);
    }

    [Fact]
    public void Flushes_are_spaced_by_real_time_and_the_shut_down_saves_what_is_left()
    {
        _store.SetInt("Money", 1);
        _loop.Frame(0.02f);
        // This frame follows the first with almost no real time between, so its flush is not due
        // yet: 1 stays on disk and 2 waits in the dirty store for ShutDown.
        _store.SetInt("Money", 2);
        _loop.Frame(0.02f);
        Assert.Equal(1, OnDisk("Money"));
        Assert.True(_store.IsDirty);

        Assert.Null(Program.ShutDown(_loop));

        Assert.Equal(2, OnDisk("Money"));
        Assert.False(_store.IsDirty);
    }

    [Fact]
    public void Values_set_while_objects_are_destroyed_at_the_shut_down_are_saved()
    {
        // The value is set only during the teardown, so ShutDown has to destroy the objects before
        // its last save, or 7 would be missing from the disk.
        new SceneObject("saver").AddComponent<SaveOnDestroy>();

        Assert.Null(Program.ShutDown(_loop));

        Assert.Equal(7, OnDisk("SavedOnDestroy"));
    }
}
