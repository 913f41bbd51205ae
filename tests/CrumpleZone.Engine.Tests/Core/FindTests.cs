/*
 * Compares the lookups over one fixed set of objects: an inactive one, an active one and a
 * template, each with a Marker. FindFirst returns active objects only, FindAll adds inactive ones
 * on request, SceneObject.Find sees inactive ones by name, and AllObjects lists templates as well.
 * Tests that change the set can do so freely, as the constructor builds it anew for each test.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class FindTests : LoopTest
{
    private readonly Marker _inactive;
    private readonly Marker _active;
    private readonly Marker _inTemplate;
    private readonly SceneObject _template;

    public FindTests()
    {
        // Created before the active one, which gives the order "sleeping,awake" expected from
        // FindAll.
        _inactive = new SceneObject("sleeping").AddComponent<Marker>();
        _inactive.SceneObject.SetActive(false);
        _active = new SceneObject("awake").AddComponent<Marker>();
        _template = SceneObject.CreateTemplate("template");
        _template.HideFlags = HideFlags.HideAndDontSave;
        _inTemplate = _template.AddComponent<Marker>();
    }

    [Fact]
    public void Find_first_skips_inactive_objects_and_templates()
    {
        Assert.Same(_active, Loop.FindFirst<Marker>());

        _active.SceneObject.SetActive(false);

        // Only the inactive object and the template still carry a Marker, so null shows that both
        // are passed over.
        Assert.Null(Loop.FindFirst<Marker>());
    }

    [Theory]
    [InlineData(true, "sleeping,awake")]
    [InlineData(false, "awake")]
    public void Find_all_takes_inactive_objects_when_asked_and_never_templates(bool includeInactive, string expected)
    {
        Assert.Equal(expected, string.Join(",", Loop.FindAll<Marker>(includeInactive).Select(m => m.Name)));

        // The list starts out holding the template's marker, so the check fails if FindAll appends
        // to the list instead of replacing its contents.
        var reused = new List<Marker> { _inTemplate };
        Loop.FindAll(reused, includeInactive);
        Assert.Equal(expected, string.Join(",", reused.Select(m => m.Name)));
    }

    [Fact]
    public void All_objects_include_inactive_ones_and_templates_with_flags_and_scene()
    {
        var all = Loop.AllObjects();

        Assert.Contains(_inactive.SceneObject, all);
        Assert.Contains(_template, all);
        var template = all.Single(o => o.Name == "template");
        Assert.Equal(HideFlags.HideAndDontSave, template.HideFlags);
        // A template belongs to no scene, unlike an inactive object, which stays in the active
        // one.
        Assert.Null(template.Scene);
        Assert.Same(Loop.ActiveScene, all.Single(o => o.Name == "sleeping").Scene);
    }

    [Fact]
    public void Find_by_name_sees_inactive_loaded_objects_but_not_templates()
    {
        Assert.Same(_inactive.SceneObject, SceneObject.Find("sleeping"));
        Assert.Null(SceneObject.Find("template"));
        Assert.Null(SceneObject.Find("nobody"));
    }
}
