/*
 * Checks the vehicle HUD in the crash lab scene by running frames with keys held and reading the
 * live interface objects. The layout test works on screen rectangles: RectOf finds an object by
 * name, Overlap compares two of them, and AssertFits estimates from character counts whether a
 * text fits its box. The other tests play out a key press, a drive or a crash and then read
 * visibility, bar fill, damage values and colours. The HUD and the active vehicle are reached
 * through static instances, so the tests depend on the host that the constructor sets up and
 * Dispose ends.
 */
using CrumpleZone.Game;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>The vehicle HUD in the crash lab: a layout clear of itself at every window size, the help panel on F1, the RPM bar and the damage outline.</summary>
public sealed class HudTests : IDisposable
{
    // DejaVu Sans averages under 0.62 em a character with the renderer's spacing; 0.66 leaves room.
    private const float GlyphWidth = 0.66f;

    private readonly SceneTestHost _host = new(CrashLabScene.BuildIndex);
    private readonly GameLoop _loop;

    public HudTests()
    {
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    private static Zelvo_UIManager Hud => Zelvo_UIManager.Instance!;

    private void Frames(int count, params Key[] held) => _host.Frames(count, held);

    private static ScreenRect RectOf(string name) => UIRect.RectOf(SceneObject.Find(name)!, out _);

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one spanning 0 to
    /// 10 and one starting at 10 are clear of each other.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_hud_panels_stay_on_screen_clear_of_each_other_and_their_texts_fit(int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        // The fuel bar and the notice are switched on so that the layout is measured with these
        // optional parts showing too.
        Hud.fuelBarObject!.SetActive(true);
        Hud.noticePanel!.SetActive(true);
        // The order matters: the checks below use 0 for the dashboard, 1 for the damage panel, 2
        // for the help panel, and Skip(3) for the remainder.
        string[] panels = ["Dashboard", "Damage", "Help", "CameraButton", "LightsButton", "Notice"];
        var rects = panels.Select(RectOf).ToArray();
        var screen = new ScreenRect(0f, 0f, width, height);
        for (int a = 0; a < rects.Length; a++)
        {
            Assert.True(rects[a].X >= 0f && rects[a].Y >= 0f && rects[a].X + rects[a].Width <= width && rects[a].Y + rects[a].Height <= height, $"{panels[a]} at {rects[a]} leaves the {width}x{height} window");
            // Starting at a + 1 compares each pair once and never a panel with itself.
            for (int b = a + 1; b < rects.Length; b++)
            {
                Assert.False(Overlap(rects[a], rects[b]), $"{panels[a]} {rects[a]} overlaps {panels[b]} {rects[b]} at {width}x{height}");
            }
        }

        // The window's frame counter sits in the top left corner, 32 pixels tall.
        Assert.True(rects[2].Y >= 33f, $"the help panel at {rects[2]} runs under the frame counter");

        // The hint takes the help panel's corner while that is hidden, clear of the rest.
        var hint = RectOf("Help Hint");
        Assert.All(rects.Skip(3).Append(rects[0]).Append(rects[1]), r => Assert.False(Overlap(hint, r)));

        // Inside each panel, its parts do not overlap either, and no text runs out of its box.
        string[] dashParts = ["Speed", "Speed Unit", "Gear", "Rpm Bar", "Rpm", "Rpm Unit", "Fuel"];
        var dash = rects[0];
        for (int a = 0; a < dashParts.Length; a++)
        {
            var ra = RectOf(dashParts[a]);
            // The 0.01 pixel of slack on the right and bottom edges absorbs float rounding in the
            // sums.
            Assert.True(ra.X >= dash.X && ra.X + ra.Width <= dash.X + dash.Width + 0.01f && ra.Y >= dash.Y && ra.Y + ra.Height <= dash.Y + dash.Height + 0.01f, $"{dashParts[a]} leaves the dashboard");
            for (int b = a + 1; b < dashParts.Length; b++)
            {
                Assert.False(Overlap(ra, RectOf(dashParts[b])), $"{dashParts[a]} overlaps {dashParts[b]}");
            }
        }

        // Font sizes are in canvas units while the rectangles are in window pixels, so the text
        // estimate needs this factor.
        float scale = SceneObject.Find("Zelvo_UIManager")!.GetComponent<Canvas>()!.ScaleFactor;
        AssertFits(Hud.helpText!, CrashLabScene.HelpLine, scale);
        // A wide sample is passed in place of the label's current text, so the box is tested for
        // three digits even though the car is standing still.
        AssertFits(Hud.speedText!, "999", scale);
        AssertFits(Hud.rpmText!, "99", scale);
        AssertFits(SceneObject.Find("Rpm Unit")!.GetComponent<Label>()!, "x100 rpm", scale);
        AssertFits(SceneObject.Find("Damage Title")!.GetComponent<Label>()!, "damage", scale);
    }

    /// <summary>
    /// Estimates the width from the longest line and the height as one font size plus 1.2 for each
    /// further line. At a scaled size of 20, "999" needs 3 x 20 x 0.66 = 39.6 pixels across, and
    /// three lines need 20 x 3.4 = 68 down.
    /// </summary>
    private static void AssertFits(Label label, string text, float scale)
    {
        var rect = UIRect.RectOf(label.SceneObject, out _);
        string[] lines = text.Split('\n');
        float size = label.FontSize * scale;
        float widest = lines.Max(l => l.Length) * size * GlyphWidth;
        float tall = size * (1f + ((lines.Length - 1) * 1.2f));
        Assert.True(widest <= rect.Width, $"\"{lines.MaxBy(l => l.Length)}\" needs about {widest} px in {label.SceneObject.Name}'s {rect.Width}");
        Assert.True(tall <= rect.Height, $"{lines.Length} lines need about {tall} px in {label.SceneObject.Name}'s {rect.Height}");
    }

    [Fact]
    public void F1_hides_the_help_panel_and_shows_a_hint_and_the_next_press_brings_it_back()
    {
        var help = SceneObject.Find("Help")!;
        Assert.True(help.ActiveInHierarchy);

        // The key is down for two frames but must toggle only once; the frame without it releases
        // the key, so the next call counts as a new press.
        Frames(2, Key.F1);
        Frames(1);
        Assert.False(help.ActiveInHierarchy);
        Assert.True(Hud.helpHint!.ActiveInHierarchy);

        Frames(2, Key.F1);
        Frames(1);
        Assert.True(help.ActiveInHierarchy);
        Assert.False(Hud.helpHint.ActiveInHierarchy);
    }

    [Fact]
    public void The_rpm_bar_follows_the_engine()
    {
        Frames(90, Key.W);
        var engine = Zelvo_SceneManager.Instance.activePlayerVehicle!.Engine!;
        Assert.Equal(engine.engineRPM / engine.maxEngineRPM, Hud.rpmBar!.FillAmount, 0.01f);
        // Without this the comparison above would also pass with the bar and the engine both at
        // zero.
        Assert.True(Hud.rpmBar.FillAmount > 0.3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_damage_outline_shades_the_front_after_a_frontal_crash_and_clears_on_repair(int design)
    {
        // Presses N once per step, with two frames of release so that each press is seen
        // separately.
        for (int i = 0; i < design; i++)
        {
            Frames(1, Key.N);
            Frames(2);
        }

        Frames(5);
        Assert.All(Hud.areaDamage, a => Assert.Equal(0f, a));
        // Colour of an undamaged area, kept as the reference for the checks after the crash and
        // after the repair.
        var whole = Hud.damageAreas[0]!.Color;

        var damage = Zelvo_SceneManager.Instance.activePlayerVehicle!.Damage!;
        // Eight seconds of throttle at 60 frames a second bring about the crash. The HUD is read
        // only after the damage has settled and 20 more frames have run, not while the crash is
        // still playing out.
        Frames(8 * 60, Key.W);
        Frames(60);
        DamageSettling.Settle(damage, () => Frames(1));
        Frames(20);

        // Areas 0 and 1 are the front, 4 and 5 the rear. Taking the larger lets a one-sided hit
        // count at the front, while at the rear it forces both areas to stay below the limit.
        float front = MathF.Max(Hud.areaDamage[0], Hud.areaDamage[1]);
        float rear = MathF.Max(Hud.areaDamage[4], Hud.areaDamage[5]);
        Assert.True(front > 0.5f, $"front areas {Hud.areaDamage[0]}, {Hud.areaDamage[1]}");
        Assert.True(rear < 0.2f, $"rear areas {Hud.areaDamage[4]}, {Hud.areaDamage[5]}");
        Assert.True(Hud.wheelDamage[2] < 0.2f && Hud.wheelDamage[3] < 0.2f, $"rear wheels {Hud.wheelDamage[2]}, {Hud.wheelDamage[3]}");
        Assert.True(MathF.Max(Hud.wheelDamage[0], Hud.wheelDamage[1]) > 0.2f, $"front wheels {Hud.wheelDamage[0]}, {Hud.wheelDamage[1]}");
        // Looks at the harder hit of the two front areas, since the other may have kept its
        // undamaged colour.
        Assert.NotEqual(whole, Hud.damageAreas[Hud.areaDamage[0] > Hud.areaDamage[1] ? 0 : 1]!.Color);

        CrashLabControls.RepairAll();
        Frames(120);
        DamageSettling.Settle(damage, () => Frames(1));
        Frames(20);
        // Exactly zero, with no tolerance: a repair must leave no residue in the values or, below,
        // in the colour.
        Assert.All(Hud.areaDamage, a => Assert.Equal(0f, a));
        Assert.All(Hud.wheelDamage, w => Assert.Equal(0f, w));
        Assert.Equal(whole, Hud.damageAreas[0]!.Color);
    }
}
