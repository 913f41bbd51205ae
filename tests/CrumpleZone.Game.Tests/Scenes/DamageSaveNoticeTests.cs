/*
 * Presses F5 in the crash lab twice, with a preference store in a temporary folder, and checks the
 * notice against the log: the saved text once the log reports the save, the failure text once the
 * folder is gone. The constructor opens the store and makes it the shared one before a scene
 * loads, and Dispose closes the host, then the store, then removes the folder they worked on.
 */
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

/// <summary>F5 in the crash lab, on a store with a real folder: the notice comes once the save is on disk, and says so when it is not.</summary>
public sealed class DamageSaveNoticeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SceneTestHost _host = new();
    private readonly PreferenceStore _store;

    public DamageSaveNoticeTests()
    {
        _store = PreferenceStore.Open(_folder.Path);
        PreferenceStore.Shared = _store;
    }

    public void Dispose()
    {
        _host.Dispose();
        _store.Dispose();
        _folder.Dispose();
    }

    private static Zelvo_UIManager Hud => Zelvo_UIManager.Instance!;

    private void Frames(int count, params Key[] held) => _host.Frames(count, held);

    /// <summary>
    /// Steps one frame at a time until the condition holds or a minute of real time has passed.
    /// Running out of time does not fail here; the assertions after the call show it.
    /// </summary>
    private void FramesUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            Frames(1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F5_says_the_damage_is_saved_once_it_is_on_disk_and_that_it_is_not_when_the_disk_refuses(bool workers)
    {
        Zelvo_Settings.Instance.multithreading = workers;
        _host.Loop.LoadSceneNow(CrashLabScene.BuildIndex);
        Frames(2, Key.N);
        Frames(30);
        Zelvo_SceneManager.Instance.mutlithreadingSupported = workers;

        Frames(2, Key.F5);
        Assert.NotEqual(DamageSaveNotice.SavedText, Hud.NoticeShown);
        FramesUntil(() => Log.Contains("Damage Saved For"));
        Frames(1);
        Assert.Equal(DamageSaveNotice.SavedText, Hud.NoticeShown);
        Assert.True(Log.Contains("Notice: " + DamageSaveNotice.SavedText));

        // The folder gone, the commit fails: the player is told it did not save, and why.
        Frames(4 * 60);
        // The 240 frames above have cleared the first notice, so the text read at the end can only
        // come from the second F5.
        Assert.Null(Hud.NoticeShown);
        Directory.Delete(_folder.Path, recursive: true);
        Frames(2, Key.F5);
        FramesUntil(() => Log.Contains("couldn't be saved!", LogLevel.Error));
        Frames(1);
        Assert.Equal(DamageSaveNotice.FailedText, Hud.NoticeShown);
        Assert.Contains("couldn't be saved!", PlayerNotice.Current.Text, StringComparison.Ordinal);
        // The log still holds the line from the first save, so a count of one means the failed
        // save added none.
        Assert.Equal(1, Log.Count("Notice: " + DamageSaveNotice.SavedText));
    }
}
