/*
 * Checks that pressing a button shows a text panel and that it hides again after two seconds. The
 * constructor runs one frame so that the component can hide the panel first; the tests then press
 * and step time on either side of the hide.
 */
using CrumpleZone.Game.Gameplay;

namespace CrumpleZone.Game.Tests.Gameplay;

public sealed class RepairTextTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;
    private readonly RepairText _text;
    private readonly SceneObject _panel;

    public RepairTextTests()
    {
        _loop = _test.Loop;
        _panel = new SceneObject("Panel");
        _text = new SceneObject("Button").AddComponent<RepairText>();
        _text.textPanel = _panel;
        _loop.RunFrames(1, Dt);
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_panel_starts_hidden_and_a_press_shows_it_for_the_display_time()
    {
        Assert.False(_panel.ActiveSelf);
        _text.OnButtonPress();
        Assert.True(_panel.ActiveSelf);

        // 1.9 s and then 2.1 s bracket the 2 s display time, leaving room for the 0.05 s steps.
        _loop.RunSeconds(1.9f, Dt);
        Assert.True(_panel.ActiveSelf);
        _loop.RunSeconds(0.2f, Dt);
        Assert.False(_panel.ActiveSelf);
    }

    [Fact]
    public void A_second_press_does_not_put_off_the_first_hide()
    {
        _text.OnButtonPress();
        _loop.RunSeconds(1.5f, Dt);
        _text.OnButtonPress();
        _loop.RunSeconds(0.4f, Dt);
        Assert.True(_panel.ActiveSelf);

        // The first press's hide comes at 2 s; the second one's at 3.5 s finds the panel hidden.
        _loop.RunSeconds(0.2f, Dt);
        Assert.False(_panel.ActiveSelf);
        // Runs on to 3.7 s, past the second hide, which must leave a hidden panel hidden and not
        // toggle it.
        _loop.RunSeconds(1.6f, Dt);
        Assert.False(_panel.ActiveSelf);
    }
}
