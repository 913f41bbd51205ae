/*
 * Assembles the career screen as a tree of UI objects and hands its labels and panels to an
 * EventScreen component through that component's fields. Build makes the root canvas, the event
 * line and the countdown, then passes the same root and component to BuildResult, which adds the
 * result panel and wires its buttons. Each panel is deactivated once its children and references
 * are in place. Nothing is kept between calls, so every Build creates a separate screen.
 */
using CrumpleZone.Game.Career;
using static CrumpleZone.Engine.UI.UIKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// Builds the career's screen of a driving scene on a canvas of its own, above the HUD and below the
/// options screen: the HUD line at the top, below the help panel; the countdown in the middle; the
/// result screen with its lines, pay, best and the retry and continue buttons.
/// </summary>
public static class EventScreenBuilder
{
    /// <summary>
    /// Backs the event line and the countdown goal; the result panel sets its own, more opaque
    /// colour.
    /// </summary>
    private static readonly ColorRgba PanelColor = new(0.05f, 0.06f, 0.08f, 0.82f);
    private static readonly ColorRgba Accent = new(0.96f, 0.45f, 0.1f, 1f);
    private static readonly ColorRgba Gold = new(0.98f, 0.86f, 0.4f, 1f);
    private static readonly ColorRgba Muted = new(0.7f, 0.73f, 0.8f, 1f);

    /// <summary>Builds the screen, everything hidden until an event or a marker has something to show.</summary>
    public static EventScreen Build()
    {
        var root = new SceneObject("Career Screen");
        root.AddComponent<Canvas>().SortOrder = 30;
        var screen = root.AddComponent<EventScreen>();

        // Y grows downwards from the top edge, so the line covers 176 to 240.
        var line = Rect(root, "Event Line").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 176f), new Vector2(1240f, 64f));
        Round(line.SceneObject.AddComponent<Image>(), PanelColor, 14f);
        screen.lineText = Rect(line.SceneObject, "Event Line Text").Stretch(10f).SceneObject.AddComponent<Label>();
        screen.lineText.FontSize = 30f;
        screen.lineText.Bold = true;
        screen.lineText.Color = ColorRgba.White;
        screen.lineText.Alignment = TextAlignment.MiddleCenter;
        // The background object is stored rather than the label, so switching it off hides the
        // text with it.
        screen.linePanel = line.SceneObject;
        line.SceneObject.SetActive(false);

        // Centred 110 above the middle and 380 tall, so it reaches from 300 above the middle to 80
        // below it.
        var countdown = Rect(root, "Event Countdown").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(1100f, 380f)).SceneObject;
        screen.countdownText = Text(countdown, "Countdown Number", new Vector2(0f, 0f), new Vector2(1100f, 240f), 200f, TextAlignment.MiddleCenter, Accent);
        screen.countdownText.Bold = true;
        // A child of the countdown, so both hide together. It starts 10 below the number's 240
        // high box and ends at 370, inside the parent's 380.
        var goal = Rect(countdown, "Countdown Goal Panel").Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, 250f), new Vector2(1100f, 120f)).SceneObject;
        Round(goal.AddComponent<Image>(), PanelColor, 14f);
        screen.goalText = Text(goal, "Countdown Goal", new Vector2(20f, 10f), new Vector2(1060f, 100f), 27f, TextAlignment.MiddleCenter, ColorRgba.White);
        screen.countdownPanel = countdown;
        countdown.SetActive(false);

        // Added last, so the result is drawn over the line and the countdown.
        BuildResult(root, screen);
        return screen;
    }

    /// <summary>
    /// Fills the result fields of the given screen. The 48 margins on the 960 wide panel leave 864
    /// for content, and a change of height in one row means moving those below by hand.
    /// </summary>
    private static void BuildResult(SceneObject root, EventScreen screen)
    {
        var panel = Rect(root, "Event Result").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 700f)).SceneObject;
        Round(panel.AddComponent<Image>(), new ColorRgba(0.05f, 0.055f, 0.07f, 0.94f), 18f);
        var edge = Rect(panel, "Edge").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(960f, 8f)).SceneObject;
        // Decoration only, so it takes no pointer hits.
        Round(edge.AddComponent<Image>(), Accent, 4f).RaycastTarget = false;

        screen.resultTitle = Text(panel, "Result Title", new Vector2(48f, 28f), new Vector2(864f, 60f), 40f, TextAlignment.MiddleLeft, Accent);
        screen.resultTitle.Bold = true;
        screen.resultLines = Text(panel, "Result Lines", new Vector2(48f, 100f), new Vector2(864f, 200f), 28f, TextAlignment.TopLeft, ColorRgba.White);
        Rect(panel, "Rule").Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 310f), new Vector2(864f, 2f)).SceneObject.AddComponent<Image>().Color = new ColorRgba(1f, 1f, 1f, 0.1f);
        screen.payLines = Text(panel, "Result Pay Lines", new Vector2(48f, 326f), new Vector2(864f, 150f), 24f, TextAlignment.TopLeft, Muted);
        screen.payTotal = Text(panel, "Result Pay", new Vector2(48f, 480f), new Vector2(500f, 64f), 44f, TextAlignment.MiddleLeft, Gold);
        screen.payTotal.Bold = true;
        // Shares the row with the pay total, aligned to the opposite side; 520 + 392 = 912 meets
        // the right edge of the 864 wide rows.
        screen.bestText = Text(panel, "Result Best", new Vector2(520f, 480f), new Vector2(392f, 64f), 28f, TextAlignment.MiddleRight, ColorRgba.White);
        screen.bestText.Bold = true;

        var retry = Button(panel, EventScreen.RetryButtonName, "RETRY", new Vector2(48f, 580f), new Vector2(300f, 80f), new ColorRgba(0.17f, 0.18f, 0.22f, 1f), 30f);
        retry.OnClick.AddListener(screen.OnRetry);
        // Starts 24 after RETRY ends at 348 and also finishes at 912.
        var go = Button(panel, EventScreen.ContinueButtonName, "CONTINUE  (Enter)", new Vector2(372f, 580f), new Vector2(540f, 80f), Accent, 30f);
        go.OnClick.AddListener(screen.OnContinue);
        screen.resultPanel = panel;
        panel.SetActive(false);
    }
}
