/*
 * Exercises loading and saving of key rebinds through the shared preference store, with saved
 * values that are broken as a whole or in single entries. A test writes a raw string under
 * PreferenceKey, triggers a load directly or by creating the scene manager, then checks the
 * bindings in force, the logged warning and the copy kept under UnreadableKey. The store and the
 * action asset are shared state, so each test opens its own KitTestLoop first.
 */
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>Saved rebinds that cannot be read are skipped entry by entry and never lost.</summary>
public sealed class InputRebindStoreTests
{
    /// <summary>
    /// The one well-formed entry. Mixed into a broken list, it shows whether loading carries on
    /// past the entries it skips.
    /// </summary>
    private const string HandbrakeOnB = "{\"action\":\"Vehicle/Handbrake\",\"index\":0,\"path\":\"<Keyboard>/b\"}";

    /// <summary>
    /// Pairs a saved string with whether the handbrake ends up on B. The first four have no usable
    /// list, so the defaults stay. The others surround the good entry with a number, an array, a
    /// null, an unknown control, an unknown action or a path that is not a string, and B must still
    /// be applied.
    /// </summary>
    public static TheoryData<string, bool> Malformed() => new()
    {
        { "[1,2,3]", false },
        { "\"bindings\"", false },
        { "not json at all", false },
        { "{\"bindings\":{\"a\":1}}", false },
        { "{\"bindings\":[5," + HandbrakeOnB + "]}", true },
        { "{\"bindings\":[[1]," + HandbrakeOnB + ",null]}", true },
        { "{\"bindings\":[{\"action\":\"Vehicle/Throttle\",\"index\":0,\"path\":\"<Keyboard>/doesNotExist\"}," + HandbrakeOnB + "]}", true },
        { "{\"bindings\":[{\"action\":\"Vehicle/Nope\",\"index\":0,\"path\":\"<Keyboard>/x\"}," + HandbrakeOnB + "]}", true },
        { "{\"bindings\":[{\"action\":\"Vehicle/Throttle\",\"index\":0,\"path\":7}," + HandbrakeOnB + "]}", true },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_saved_value_is_skipped_entry_by_entry_and_kept_aside(string saved, bool handbrakeRebound)
    {
        using var t = new KitTestLoop();
        var actions = Zelvo_InputActions.Instance!.inputActions!;
        var throttle = actions.FindAction("Throttle")!;
        var handbrake = actions.FindAction("Handbrake")!;
        // Must be written before the scene manager is first asked for below, because creating it
        // performs the load.
        PreferenceStore.Shared.SetString(Zelvo_InputRebindStore.PreferenceKey, saved);

        var registry = Zelvo_SceneManager.Instance; // loads the saved rebinds as it is created
        t.Loop.RunFrames(1, KitTestLoop.Dt);

        Assert.Equal("<Keyboard>/w", throttle.Bindings[0].EffectivePath);
        Assert.Equal(handbrakeRebound ? "<Keyboard>/b" : "<Keyboard>/space", handbrake.Bindings[0].EffectivePath);
        Assert.Equal(saved, PreferenceStore.Shared.GetString(Zelvo_InputRebindStore.UnreadableKey));
        Assert.True(Log.Contains("Input binding overrides:", LogLevel.Warning));

        EngineObject.Destroy(registry.SceneObject); // saves the rebinds in force
        t.Loop.RunFrames(1, KitTestLoop.Dt);

        // The save on destruction replaces the value under PreferenceKey with the rebinds in
        // force, so the untouched text now survives only in this copy.
        Assert.Equal(saved, PreferenceStore.Shared.GetString(Zelvo_InputRebindStore.UnreadableKey));
        Zelvo_InputRebindStore.Load();
        Assert.Equal(handbrakeRebound ? "<Keyboard>/b" : "<Keyboard>/space", handbrake.Bindings[0].EffectivePath);
        // Loading what was just saved finds nothing unreadable, so no second copy appears.
        Assert.False(PreferenceStore.Shared.HasKey(Zelvo_InputRebindStore.UnreadableKey + "_2"));
    }

    [Fact]
    public void An_override_naming_no_control_is_refused_with_a_warning_and_the_default_stays()
    {
        using var t = new KitTestLoop();
        var throttle = Zelvo_InputActions.Instance!.inputActions!.FindAction("Throttle")!;
        PreferenceStore.Shared.SetString(
            Zelvo_InputRebindStore.PreferenceKey,
            "{\"bindings\":[{\"action\":\"Vehicle/Throttle\",\"index\":0,\"path\":\"<Keyboard>/doesNotExist\"}]}");

        Zelvo_InputRebindStore.Load();

        // The refused path is not stored as an override at all, which is why the save below has
        // nothing of it to write out.
        Assert.Null(throttle.Bindings[0].OverridePath);
        Assert.Equal("<Keyboard>/w", throttle.Bindings[0].EffectivePath);
        Assert.True(Log.Contains("\"<Keyboard>/doesNotExist\" names no control", LogLevel.Warning));
        Zelvo_InputRebindStore.Save();
        Assert.DoesNotContain("doesNotExist", PreferenceStore.Shared.GetString(Zelvo_InputRebindStore.PreferenceKey), StringComparison.Ordinal);
    }

    [Fact]
    public void Different_unreadable_values_each_get_their_own_copy()
    {
        using var t = new KitTestLoop();
        PreferenceStore.Shared.SetString(Zelvo_InputRebindStore.PreferenceKey, "first bad");
        Zelvo_InputRebindStore.Load();
        // Loading the same bad value again must not add a copy. If it did, "first bad" would take
        // the "_2" slot as well and "second bad" would land in "_3".
        Zelvo_InputRebindStore.Load();
        PreferenceStore.Shared.SetString(Zelvo_InputRebindStore.PreferenceKey, "second bad");
        Zelvo_InputRebindStore.Load();

        Assert.Equal("first bad", PreferenceStore.Shared.GetString(Zelvo_InputRebindStore.UnreadableKey));
        Assert.Equal("second bad", PreferenceStore.Shared.GetString(Zelvo_InputRebindStore.UnreadableKey + "_2"));
        Assert.False(PreferenceStore.Shared.HasKey(Zelvo_InputRebindStore.UnreadableKey + "_3"));
    }
}
