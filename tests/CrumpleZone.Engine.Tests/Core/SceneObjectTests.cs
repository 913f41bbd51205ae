/*
 * Checks component lookup, activity, layers and scene membership of scene objects. The lookup
 * tests share one small tree in which every object carries a marker with a one-letter label, so a
 * result can be compared as a string that shows both which markers were found and in what order.
 * The right branch is switched off, which separates lookups that skip inactive objects from those
 * that include them.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class SceneObjectTests : LoopTest
{
    // root(a) -> left(b) -> leftLeaf(c); root -> right(d, inactive) -> rightLeaf(e)
    private static (SceneObject Root, SceneObject Left, SceneObject LeftLeaf, SceneObject Right, SceneObject RightLeaf) Tree()
    {
        var root = Labelled("root", "a", null);
        var left = Labelled("left", "b", root);
        var leftLeaf = Labelled("leftLeaf", "c", left);
        var right = Labelled("right", "d", root);
        var rightLeaf = Labelled("rightLeaf", "e", right);
        // Only "right" is switched off itself. "rightLeaf" keeps its own flag and is inactive
        // through its parent alone, so the tests cover both kinds of inactivity.
        right.SetActive(false);
        return (root, left, leftLeaf, right, rightLeaf);
    }

    private static SceneObject Labelled(string name, string label, SceneObject? parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent?.Transform, false);
        o.AddComponent<Marker>().Label = label;
        return o;
    }

    private static string Labels(IEnumerable<Marker> markers) => string.Concat(markers.Select(m => m.Label));

    /// <summary>
    /// The walk finishes the left branch before it turns to the right one: a, b, c, and then d, e
    /// if inactive objects are included.
    /// </summary>
    [Theory]
    [InlineData(false, "abc")]
    [InlineData(true, "abcde")]
    public void Components_below_come_depth_first_self_first(bool includeInactive, string expected)
    {
        var t = Tree();

        Assert.Equal(expected, Labels(t.Root.GetComponentsInChildren<Marker>(includeInactive)));

        var reused = new List<Marker> { new() };
        t.Root.GetComponentsInChildren(reused, includeInactive);
        Assert.Equal(expected, Labels(reused));
    }

    [Fact]
    public void Looking_in_children_skips_inactive_objects_unless_asked()
    {
        var t = Tree();
        // With these three gone, only the markers on the inactive branch are left. No frame runs
        // in between, so a destroyed component has to drop out of lookups at once.
        EngineObject.Destroy(t.Root.GetComponent<Marker>());
        EngineObject.Destroy(t.Left.GetComponent<Marker>());
        EngineObject.Destroy(t.LeftLeaf.GetComponent<Marker>());

        Assert.Null(t.Root.GetComponentInChildren<Marker>());
        Assert.Equal("d", t.Root.GetComponentInChildren<Marker>(includeInactive: true)!.Label);
        // The object the search starts from is skipped too when it is inactive.
        Assert.Null(t.Right.GetComponentInChildren<Marker>());
    }

    [Fact]
    public void Looking_in_parents_starts_at_self_and_skips_inactive_objects_unless_asked()
    {
        var t = Tree();

        Assert.Equal("c", t.LeftLeaf.GetComponentInParent<Marker>()!.Label);
        // The leaf and its parent are both inactive, so the search climbs past "e" and "d" to the
        // root.
        Assert.Equal("a", t.RightLeaf.GetComponentInParent<Marker>()!.Label);
        Assert.Equal("e", t.RightLeaf.GetComponentInParent<Marker>(includeInactive: true)!.Label);
        // Results run from the object itself up to the root, nearest first.
        Assert.Equal("cba", Labels(t.LeftLeaf.GetComponentsInParent<Marker>()));
        Assert.Equal("a", Labels(t.RightLeaf.GetComponentsInParent<Marker>()));
    }

    [Fact]
    public void Get_component_finds_a_type_on_the_object_itself_only()
    {
        var t = Tree();
        var second = t.Left.AddComponent<Marker>();
        second.Label = "b2";

        // With two markers on one object, the one added first is returned.
        Assert.Equal("b", t.Left.GetComponent<Marker>()!.Label);
        Assert.Equal("bb2", Labels(t.Left.GetComponents<Marker>()));
        Assert.Null(t.Left.GetComponent<Probe>());
        Assert.False(t.Left.TryGetComponent<Probe>(out _));
        // A base type matches as well, and gives the same first marker.
        Assert.Same(t.Left.GetComponent<Marker>(), t.Left.GetComponent<Component>());
    }

    /// <summary>
    /// Tests both ends of the range and the first value beyond each. A rejected value has to leave
    /// the layer at its default of 0.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(-1, false)]
    [InlineData(32, false)]
    public void A_layer_is_zero_to_thirty_one(int layer, bool accepted)
    {
        var o = new SceneObject("o");

        if (accepted)
        {
            o.Layer = layer;
            Assert.Equal(layer, o.Layer);
        }
        else
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
            Assert.Equal(0, o.Layer);
        }
    }

    [Fact]
    public void Objects_join_the_active_scene_and_templates_none()
    {
        var o = new SceneObject("o");
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Probe>();

        Assert.Same(Loop.ActiveScene, o.Scene);
        Assert.Null(template.Scene);
        Assert.True(template.IsTemplate);
        // The probe on the template writes nothing, so adding a component to a template runs none
        // of the hooks it records.
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_parent()
    {
        var t = Tree();

        Assert.False(t.RightLeaf.ActiveInHierarchy);
        Assert.True(t.RightLeaf.ActiveSelf);
        // Switching on the parent is enough, because the leaf's own flag was never cleared.
        t.Right.SetActive(true);
        Assert.True(t.RightLeaf.ActiveInHierarchy);
        t.Root.SetActive(false);
        Assert.False(t.LeftLeaf.ActiveInHierarchy);
        // Deactivating the root reaches the objects below it without changing their own flags, so
        // they come back when it does.
        Assert.True(t.Left.ActiveSelf);
    }
}
