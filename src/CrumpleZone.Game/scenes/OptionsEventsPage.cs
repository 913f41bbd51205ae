using CrumpleZone.Game.Career;
using CrumpleZone.Game.Scenes.Components;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The options screen's events page of a driving scene: one row per event with its goal, best and
/// payouts and a START button (which closes the options and starts the countdown), and RETIRE while
/// an event is on. Shows the page's tab.
/// </summary>
internal static class OptionsEventsPage
{
    private const float Left = 48f;
    private const float Width = 1544f;

    /// <summary>Fills the events page of the scene's options screen with <paramref name="runners"/>.</summary>
    public static void Build(IReadOnlyList<EventRunner> runners)
    {
        var screen = SceneObject.Find("Options")?.GetComponent<OptionsScreen>();
        if (screen?.eventsPage is not { } page)
        {
            Log.Warning("The scene has no options screen with an events page; its events start from their markers only.");
            return;
        }

        screen.eventsTab?.SceneObject.SetActive(true);
        var list = page.AddComponent<EventList>();
        float y = 130f;
        foreach (var runner in runners)
        {
            var e = runner.Event;
            var box = UIKit.Rect(page, e.id + " Row").Place(Vector2.Zero, Vector2.Zero, new Vector2(Left, y), new Vector2(Width, 150f)).SceneObject;
            UIKit.Round(box.AddComponent<Image>(), OptionsLook.TrackColor, 14f).RaycastTarget = false;
            var title = UIKit.Text(box, "Title", new Vector2(24f, 14f), new Vector2(900f, 44f), 30f, TextAlignment.MiddleLeft, OptionsLook.Accent);
            title.Text = e.title;
            title.Bold = true;
            UIKit.Text(box, "Goal", new Vector2(24f, 60f), new Vector2(1100f, 36f), 22f, TextAlignment.MiddleLeft, ColorRgba.White).Text = e.goal;
            var row = box.AddComponent<EventBoardRow>();
            row.eventId = e.id;
            row.bestText = UIKit.Text(box, "Best", new Vector2(24f, 100f), new Vector2(420f, 36f), 22f, TextAlignment.MiddleLeft, OptionsLook.Muted);
            row.paidText = UIKit.Text(box, "Paid", new Vector2(450f, 100f), new Vector2(700f, 36f), 22f, TextAlignment.MiddleLeft, OptionsLook.Muted);
            list.rows.Add(row);
            var start = OptionsLook.Button(box, EventList.StartButtonName(e), "START", new Vector2(Width - 300f, 40f), new Vector2(270f, 72f), 28f);
            start.OnClick.AddListener(() =>
            {
                screen.Close();
                runner.Begin();
            });
            y += 170f;
        }

        var retire = OptionsLook.Button(page, EventList.RetireButtonName, "RETIRE FROM THE EVENT", new Vector2(Left + Width - 520f, OptionsLook.PanelHeight - 200f), new Vector2(520f, 64f), 26f);
        retire.OnClick.AddListener(() =>
        {
            screen.Close();
            list.RetireActive();
        });
        list.retireButton = retire;
        retire.SceneObject.SetActive(false);
    }
}
