/*
 * Checks what EngineObject.Instantiate copies, remaps, shares or leaves out. The constructor
 * builds a template "car" with two children and a Rig whose fields refer to objects inside and
 * outside that hierarchy, directly, in collections and within nested data. Most tests make a copy
 * and compare it with _rig, which must itself stay unchanged. The last two cover placing a copy in
 * the world and the hooks that a copy raises while its template raises none.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class InstantiateTests : LoopTest
{
    private readonly SceneObject _outside;
    private readonly SceneObject _template;
    private readonly Rig _rig;

    public InstantiateTests()
    {
        // Lives outside the template's hierarchy, so references to it must come through copying
        // unchanged.
        _outside = new SceneObject("outside");
        var outsideMarker = _outside.AddComponent<Marker>();

        _template = SceneObject.CreateTemplate("car");
        _template.Layer = 8;
        _template.Tag = "Vehicle";
        _rig = _template.AddComponent<Rig>();
        var wheel = SceneObject.CreateTemplate("wheel");
        wheel.Transform.SetParent(_template.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        var wheelMarker = wheel.AddComponent<Marker>();
        wheelMarker.Label = "wheel";
        var spare = SceneObject.CreateTemplate("spare");
        spare.Transform.SetParent(_template.Transform, false);
        // Switched off so that a test can tell whether a child's own active state is carried over.
        spare.SetActive(false);
        var spareMarker = spare.AddComponent<Marker>();

        _rig.Count = 4;
        _rig.Offset = new Vector3(1, 2, 3);
        _rig.Self = _rig;
        _rig.Owner = _template;
        _rig.Wheel = wheel.Transform;
        _rig.WheelMarker = wheelMarker;
        // One array mixes a child's marker, an outside marker and an inactive child's marker, so
        // each element has to be judged by itself.
        _rig.Markers = [wheelMarker, outsideMarker, spareMarker];
        _rig.MarkerList = [spareMarker, wheelMarker];
        // Two fields hold one list, as SameLoadout does with Loadout below; the copy must keep
        // them as one object and not make two.
        _rig.SameList = _rig.MarkerList;
        _rig.Outside = _outside;
        _rig.OutsideMarker = outsideMarker;
        _rig.Loadout = new Loadout { Title = "race", Figures = [1f, 2f], Part = wheelMarker };
        _rig.SameLoadout = _rig.Loadout;
        _rig.Slot = new WheelSlot { Wheel = wheel.Transform, Radius = 0.3f };
        // One slot points into the hierarchy and one out of it, so the references within array
        // elements are tested both ways.
        _rig.Slots = [_rig.Slot, new WheelSlot { Wheel = _outside.Transform, Radius = 0.4f }];
        // These three get non-zero values so that a field left out of copying shows up as 0 in the
        // copy.
        _rig.Scratch = 9;
        _rig.Tuned = 5;
        _rig.Cache = 6;
    }

    /// <summary>
    /// The constructor puts a Rig on the template's root, so the copy's root has one too and the
    /// result is not null.
    /// </summary>
    private Rig Copy() => EngineObject.Instantiate(_template).GetComponent<Rig>()!;

    [Fact]
    public void References_into_the_copied_hierarchy_point_to_the_copies()
    {
        var copy = Copy();
        var wheelCopy = copy.Transform.Find("wheel")!;

        Assert.Same(copy, copy.Self);
        Assert.Same(copy.SceneObject, copy.Owner);
        Assert.Same(wheelCopy, copy.Wheel);
        Assert.Same(wheelCopy.SceneObject.GetComponent<Marker>(), copy.WheelMarker);
        // Rules out a copy that still refers to the template's own wheel.
        Assert.NotSame(_rig.WheelMarker, copy.WheelMarker);
        Assert.Equal("wheel", copy.WheelMarker!.Label);
    }

    [Fact]
    public void Arrays_and_lists_are_new_with_their_elements_remapped()
    {
        var copy = Copy();
        var wheelMarker = copy.Transform.Find("wheel")!.SceneObject.GetComponent<Marker>();
        var spareMarker = copy.Transform.Find("spare")!.SceneObject.GetComponent<Marker>();

        Assert.NotSame(_rig.Markers, copy.Markers);
        // Order is kept, and only the outside marker is the same object as in the template.
        Assert.Equal<Marker>([wheelMarker!, _rig.OutsideMarker!, spareMarker!], copy.Markers);
        Assert.NotSame(_rig.MarkerList, copy.MarkerList);
        Assert.Equal<Marker>([spareMarker!, wheelMarker!], copy.MarkerList);
        Assert.Same(copy.MarkerList, copy.SameList);
    }

    [Fact]
    public void References_outside_the_hierarchy_stay_shared()
    {
        var copy = Copy();

        Assert.Same(_outside, copy.Outside);
        Assert.Same(_rig.OutsideMarker, copy.OutsideMarker);
    }

    [Fact]
    public void A_serializable_record_is_deep_copied_with_its_references_remapped()
    {
        var copy = Copy();

        Assert.NotSame(_rig.Loadout, copy.Loadout);
        Assert.Same(copy.Loadout, copy.SameLoadout);
        Assert.Equal("race", copy.Loadout.Title);
        Assert.NotSame(_rig.Loadout.Figures, copy.Loadout.Figures);
        Assert.Equal([1f, 2f], copy.Loadout.Figures);
        Assert.Same(copy.WheelMarker, copy.Loadout.Part);

        // Writing to the copy must not reach the template, which shows that the nested array is
        // new as well.
        copy.Loadout.Figures[0] = 99f;
        Assert.Equal(1f, _rig.Loadout.Figures[0]);
    }

    [Fact]
    public void A_serializable_struct_has_its_references_remapped_alone_and_in_arrays()
    {
        var copy = Copy();

        Assert.Same(copy.Wheel, copy.Slot.Wheel);
        Assert.Equal(0.3f, copy.Slot.Radius);
        Assert.Same(copy.Wheel, copy.Slots[0].Wheel);
        Assert.Same(_outside.Transform, copy.Slots[1].Wheel);
        Assert.Equal(0.4f, copy.Slots[1].Radius);
        // The template's own slot must still point to its own wheel: remapping may write only to
        // the copy.
        Assert.Same(_rig.Wheel, _rig.Slot.Wheel);
    }

    [Fact]
    public void Values_and_marked_fields_are_copied_while_private_state_starts_fresh()
    {
        var copy = Copy();

        Assert.Equal(4, copy.Count);
        Assert.Equal(new Vector3(1, 2, 3), copy.Offset);
        // Of the three values set at the end of the constructor only Tuned arrives; Cache and
        // Scratch start at their default.
        Assert.Equal(5, copy.Tuned);
        Assert.Equal(0, copy.Cache);
        Assert.Equal(0, copy.Scratch);
    }

    [Fact]
    public void The_copy_keeps_object_settings_and_child_state_and_joins_the_active_scene()
    {
        var root = EngineObject.Instantiate(_template);

        Assert.Equal("car(Clone)", root.Name);
        Assert.Equal(8, root.Layer);
        Assert.Equal("Vehicle", root.Tag);
        Assert.Same(Loop.ActiveScene, root.Scene);
        Assert.Same(Loop.ActiveScene, root.Transform.Find("wheel")!.SceneObject.Scene);
        Assert.Contains(root, Loop.ActiveScene!.RootObjects);
        // Only the top of the copied hierarchy is a scene root; the children join the scene
        // through their parent.
        Assert.DoesNotContain(root.Transform.Find("wheel")!.SceneObject, Loop.ActiveScene.RootObjects);
        Assert.False(root.Transform.Find("spare")!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 2), root.Transform.Find("wheel")!.LocalPosition);
        // Copying leaves the template a template, and its children stay attached to it.
        Assert.True(_template.IsTemplate);
        Assert.Equal(2, _template.Transform.ChildCount);
    }

    [Fact]
    public void A_copy_placed_at_a_world_pose_under_a_parent()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var rotation = Mathx.Euler(0, 180, 0);

        // Passing a component copies its whole object and returns the matching component of the
        // copy.
        var copy = EngineObject.Instantiate(_rig, new Vector3(0, 0, 5), rotation, parent);

        Assert.Same(parent, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), copy.Transform.Position) < 1e-4f);
        Assert.True(Mathx.Angle(rotation, copy.Transform.Rotation) < 0.05f);
        // The pose is in world space, so the parent's own position and turn do not shift it. The
        // wheel's local (1, 0, 2) turned by 180 degrees about Y is (-1, 0, -2), and adding (0, 0,
        // 5) gives (-1, 0, 3).
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 3), copy.Transform.Find("wheel")!.Position) < 1e-4f);
    }

    [Fact]
    public void Copies_come_alive_while_the_template_stays_inert()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Probe>().Label = "p";
        Loop.Frame(0.005f);
        Assert.Empty(Probe.Journal);

        EngineObject.Instantiate(template);
        // Create and enabled are raised inside Instantiate, before any frame; start waits for the
        // next one.
        Assert.Equal(["p.create", "p.enabled"], Probe.Journal);

        Loop.Frame(0.005f);
        // No physics entry appears, because two frames of 0.005 s do not add up to one fixed step
        // of 0.02 s.
        Assert.Equal(["p.create", "p.enabled", "p.start", "p.update", "p.after"], Probe.Journal);
    }
}
