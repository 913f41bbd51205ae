/*
 * Covers the shared base of the vehicle kit: the scene manager singleton, child component look-up,
 * input clearing and the cached data assets. The recurring question is how long a cached reference
 * may be kept, so tests destroy, replace or unregister an object and then ask again. Those that
 * need live scene objects open a KitTestLoop of their own, and its disposal ends the life of what
 * was created in it.
 */
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Vehicle;

public sealed class ComponentBaseTests
{
    [Fact]
    public void The_registry_is_made_on_first_use_and_the_same_one_is_handed_out_again()
    {
        using var t = new KitTestLoop();
        // Checked before Instance is touched, since reading that property is what creates the
        // object.
        Assert.Null(SceneObject.Find("Zelvo_SceneManager"));

        var first = Zelvo_SceneManager.Instance;
        var second = Zelvo_SceneManager.Instance;

        Assert.Same(first, second);
        Assert.Equal("Zelvo_SceneManager", first.SceneObject.Name);
        Assert.Same(first.SceneObject, SceneObject.Find("Zelvo_SceneManager"));
    }

    [Fact]
    public void A_registry_already_in_the_scene_is_found_rather_than_a_second_made()
    {
        using var t = new KitTestLoop();
        // The placed object has a different name, so it can be found only by its component. The
        // name search below then proves that no second registry was made.
        var placed = new SceneObject("Placed registry").AddComponent<Zelvo_SceneManager>();

        Assert.Same(placed, Zelvo_SceneManager.Instance);
        Assert.Null(SceneObject.Find("Zelvo_SceneManager"));
    }

    [Fact]
    public void After_the_registry_is_destroyed_the_next_look_up_gives_a_live_new_one()
    {
        using var t = new KitTestLoop();
        var first = Zelvo_SceneManager.Instance;
        EngineObject.Destroy(first.SceneObject);
        // Destroy is followed by a frame so that the removal has taken effect before the next
        // look-up.
        t.Loop.RunFrames(1, KitTestLoop.Dt);

        var next = Zelvo_SceneManager.Instance;

        Assert.NotSame(first, next);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void A_registry_left_over_from_a_disposed_loop_is_not_handed_out()
    {
        Zelvo_SceneManager old;
        // The block disposes the first loop before the second is created; the static reference
        // outlives it and must be recognised as dead.
        using (new KitTestLoop())
        {
            old = Zelvo_SceneManager.Instance;
        }

        using var t = new KitTestLoop();
        var fresh = Zelvo_SceneManager.Instance;
        Assert.NotSame(old, fresh);
        Assert.True(fresh.IsAlive);
    }

    [Fact]
    public void Child_look_up_searches_direct_children_in_order_and_nothing_else()
    {
        using var t = new KitTestLoop();
        var root = new SceneObject("Vehicle");
        // The root carries a Marker as well, so a search that included the object itself would
        // return this one instead of the child's.
        root.AddComponent<Marker>();
        var first = new SceneObject("First");
        first.Transform.SetParent(root.Transform, false);
        var grandchild = new SceneObject("Grandchild");
        grandchild.Transform.SetParent(first.Transform, false);
        var onGrandchild = grandchild.AddComponent<OtherMarker>();
        var second = new SceneObject("Second");
        second.Transform.SetParent(root.Transform, false);
        var onSecond = second.AddComponent<Marker>();
        var third = new SceneObject("Third");
        third.Transform.SetParent(root.Transform, false);
        third.AddComponent<Marker>();

        // First has no Marker and is passed over, Second is the first direct child with one, and
        // Third comes too late.
        Assert.Same(onSecond, Zelvo_TryGetComponentInChildren.Get<Marker>(root.Transform));
        // The OtherMarker lies two levels down and is missed from the root, but is found when the
        // search starts at its parent.
        Assert.Null(Zelvo_TryGetComponentInChildren.Get<OtherMarker>(root.Transform));
        Assert.Same(onGrandchild, Zelvo_TryGetComponentInChildren.Get<OtherMarker>(first.Transform));
        Assert.Null(Zelvo_TryGetComponentInChildren.Get<Marker>(grandchild.Transform));
    }

    [Fact]
    public void Clearing_inputs_zeroes_every_field()
    {
        // Every field gets a different value, so two swapped constructor arguments would show up
        // before Clear is tested.
        var inputs = new Zelvo_Inputs(0.1f, 0.2f, -0.3f, 0.4f, 0.5f, 0.6f, new Vector2(7f, -8f));
        Assert.Equal(0.1f, inputs.throttleInput);
        Assert.Equal(0.2f, inputs.brakeInput);
        Assert.Equal(-0.3f, inputs.steerInput);
        Assert.Equal(0.4f, inputs.handbrakeInput);
        Assert.Equal(0.5f, inputs.clutchInput);
        Assert.Equal(0.6f, inputs.nosInput);
        Assert.Equal(new Vector2(7f, -8f), inputs.mouseInput);

        inputs.Clear();

        Assert.Equal(0f, inputs.throttleInput + MathF.Abs(inputs.brakeInput) + MathF.Abs(inputs.steerInput));
        Assert.Equal(0f, inputs.handbrakeInput + inputs.clutchInput + inputs.nosInput);
        Assert.Equal(Vector2.Zero, inputs.mouseInput);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Asset_paths_are_always_empty_at_run_time(bool withObject) =>
        Assert.Equal("", Zelvo_GetAssetPath.GetAssetPath(withObject ? new Material() : null));

    [Fact]
    public void The_default_shader_is_taken_from_the_material_once_and_kept()
    {
        // With neither a name nor a material the property returns an empty string.
        var empty = new Zelvo_DemoMaterials.MaterialStructure { defaultShader = "" };
        Assert.Equal("", empty.DefaultShader);
        Assert.Equal("", empty.defaultShader);

        var material = new Material { ShaderName = "Lit" };
        var withMaterial = new Zelvo_DemoMaterials.MaterialStructure { material = material, defaultShader = "" };
        Assert.Equal("Lit", withMaterial.DefaultShader);
        // The first read stored "Lit" in the field, so a later change of the material's shader has
        // no effect.
        material.ShaderName = "Unlit";
        Assert.Equal("Lit", withMaterial.DefaultShader);
    }

    [Fact]
    public void A_data_asset_is_none_while_missing_or_of_another_type_and_found_once_registered()
    {
        // The resource table is shared between tests, so an entry left there is removed first.
        Resources.Unregister(nameof(Zelvo_DemoScenes));
        Assert.Null(Zelvo_DemoScenes.Instance);

        // The name is right but the type is wrong, which counts as missing. Neither failed look-up
        // is remembered, as the correct asset is found once it is registered.
        Resources.Register(nameof(Zelvo_DemoScenes), DataAsset.Create<Zelvo_DemoContent>());
        Assert.Null(Zelvo_DemoScenes.Instance);

        var scenes = DataAsset.Create<Zelvo_DemoScenes>();
        scenes.path_demo_BlankMobile = "Scenes/Blank";
        Resources.Register(nameof(Zelvo_DemoScenes), scenes);
        Assert.Same(scenes, Zelvo_DemoScenes.Instance);
        Resources.Unregister(nameof(Zelvo_DemoScenes));
    }

    [Fact]
    public void Demo_scene_paths_are_cleared_by_clean_and_come_back_empty_from_get_paths()
    {
        var scenes = DataAsset.Create<Zelvo_DemoScenes>();
        scenes.demo_Damage = new object();
        scenes.path_demo_Damage = "Scenes/Damage";
        // GetPaths empties the path even though an object is assigned to the entry.
        scenes.GetPaths();
        Assert.Equal("", scenes.path_demo_Damage);

        scenes.path_city_AIO = "Scenes/City";
        // Clean drops the object references as well as the paths.
        scenes.Clean();
        Assert.Null(scenes.demo_Damage);
        Assert.Equal("", scenes.path_city_AIO);
    }

    [Fact]
    public void Components_hand_out_the_registered_settings_and_look_again_once_they_are_destroyed()
    {
        using var t = new KitTestLoop();
        var box = new SceneObject("Box").AddComponent<Zelvo_LightBox>();
        Assert.Same(t.Settings, box.ZelvoSettings);

        var replacement = DataAsset.Create<Zelvo_Settings>();
        Resources.Register(Zelvo_Settings.ResourceName, replacement);
        // Registering a replacement is not enough: the component keeps its settings while they are
        // alive.
        Assert.Same(t.Settings, box.ZelvoSettings);

        // Immediate destruction makes the kept reference dead without running a frame, and the
        // next read goes back to the resource table.
        EngineObject.DestroyImmediate(t.Settings);
        Assert.Same(replacement, box.ZelvoSettings);
    }
}
