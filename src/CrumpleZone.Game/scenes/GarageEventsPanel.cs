using CrumpleZone.Game.Career;
using static CrumpleZone.Engine.UI.UIKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The garage's list of the career's events: an EVENTS button beside WATCH AD opens a panel with a
/// row per event (where it is driven, its best and what it has paid), read from the store each time
/// the panel opens.
/// </summary>
public static class GarageEventsPanel
{
    /// <summary>Object name of the button that opens the list; scripts reach it with "click EventsButton".</summary>
    public const string OpenButtonName = "EventsButton";

    /// <summary>Object name of the list's close button; scripts reach it with "click CloseEventsButton".</summary>
    public const string CloseButtonName = "CloseEventsButton";

    /// <summary>Object name of the list's panel.</summary>
    public const string PanelName = "Events Panel";

    private static readonly ColorRgba PanelColor = new(0.05f, 0.055f, 0.07f, 0.94f);
    private static readonly ColorRgba RowColor = new(0.11f, 0.12f, 0.15f, 1f);
    private static readonly ColorRgba ButtonColor = new(0.17f, 0.18f, 0.22f, 1f);
    private static readonly ColorRgba Accent = new(0.96f, 0.45f, 0.1f, 1f);
    private static readonly ColorRgba Muted = new(0.62f, 0.65f, 0.72f, 1f);

    /// <summary>Adds the button and the closed panel to the garage canvas.</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        const float rowHeight = 96f;
        var all = CareerEvent.All;
        var panel = Rect(canvas, PanelName).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(180f, 70f), new Vector2(900f, 190f + (all.Length * (rowHeight + 8f)))).SceneObject;
        Round(panel.AddComponent<Image>(), PanelColor, 18f);
        var title = Text(panel, "Events Title", new Vector2(40f, 24f), new Vector2(820f, 44f), 28f, TextAlignment.MiddleLeft, Accent);
        title.Text = "EVENTS: BESTS AND PAYOUTS";
        title.Bold = true;

        float y = 84f;
        foreach (var e in all)
        {
            var row = Rect(panel, e.id + " Row").Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, y), new Vector2(820f, rowHeight)).SceneObject;
            Round(row.AddComponent<Image>(), RowColor, 12f).RaycastTarget = false;
            var name = Text(row, "Name", new Vector2(20f, 6f), new Vector2(480f, 34f), 26f, TextAlignment.MiddleLeft, ColorRgba.White);
            name.Text = e.title;
            name.Bold = true;
            Text(row, "Where", new Vector2(500f, 6f), new Vector2(300f, 34f), 20f, TextAlignment.MiddleRight, Muted).Text = Where(e);
            var board = row.AddComponent<EventBoardRow>();
            board.eventId = e.id;
            board.bestText = Text(row, "Best", new Vector2(20f, 40f), new Vector2(780f, 26f), 22f, TextAlignment.MiddleLeft, Accent);
            board.paidText = Text(row, "Paid", new Vector2(20f, 66f), new Vector2(780f, 26f), 20f, TextAlignment.MiddleLeft, Muted);
            y += rowHeight + 8f;
        }

        var close = Button(panel, CloseButtonName, "CLOSE", new Vector2(40f, y + 10f), new Vector2(820f, 64f), Accent, 26f);
        close.OnClick.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);

        var open = Button(canvas, OpenButtonName, "EVENTS", new Vector2(-400f, 148f), new Vector2(164f, 60f), ButtonColor, 22f, corner: new Vector2(1f, 0f));
        open.OnClick.AddListener(() => panel.SetActive(!panel.ActiveSelf));
        return panel;
    }

    private static string Where(CareerEvent e) => e.sceneIndex switch
    {
        ProvingGroundScene.BuildIndex => "Proving ground",
        DemolitionYardScene.BuildIndex => "Demolition yard",
        _ => "Free driving, every scene",
    };
}
