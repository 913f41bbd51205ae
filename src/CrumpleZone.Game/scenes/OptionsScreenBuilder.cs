/*
 * Assembles the pause menu as a tree of UI objects and returns the OptionsScreen component that
 * drives it. Build creates the root with that component, then the menu canvas, panel, tabs and
 * footer buttons, storing in the component's fields the parts it switches later. The rebind
 * overlay comes next, because the controls page builder takes it and its prompt label as
 * arguments. The pages are made as empty containers, and separate builders fill the controls and
 * vehicle ones. At the end the menu object is switched off, which hides everything under it while
 * the root and its component stay active.
 */
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// Builds the options screen of the driving scenes: the dimmed backdrop, the panel with its title,
/// the page tabs, the resume, garage and quit buttons, the key hint, the prompt shown while a
/// binding waits for input, and the controls and vehicle pages (the events page is filled by the
/// scene's events, <see cref="OptionsEventsPage"/>).
/// </summary>
public static class OptionsScreenBuilder
{
    /// <summary>
    /// Hands back the overlay, already switched off, together with the label inside it, so the code
    /// that receives them can show the one and reword the other without searching the tree.
    /// </summary>
    private static (SceneObject Overlay, Label Prompt) RebindOverlay(SceneObject menu)
    {
        var overlay = UIKit.Rect(menu, "Rebind Overlay").Stretch().SceneObject;
        overlay.AddComponent<Image>().Color = new ColorRgba(0f, 0f, 0f, 0.5f);
        // Two centred pairs and a zero offset keep the box in the middle of the overlay whatever
        // the size of the screen.
        var box = UIKit.Rect(overlay, "Rebind Box").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 230f)).SceneObject;
        UIKit.Round(box.AddComponent<Image>(), new ColorRgba(0.1f, 0.105f, 0.13f, 1f), 18f);
        var edge = UIKit.Rect(box, "Edge").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(980f, 8f)).SceneObject;
        // The strip is decoration, so it is taken out of pointer hit tests.
        UIKit.Round(edge.AddComponent<Image>(), OptionsLook.Accent, 4f).RaycastTarget = false;
        var prompt = UIKit.Text(box, "Rebind Prompt", new Vector2(40f, 40f), new Vector2(900f, 80f), 36f, TextAlignment.MiddleCenter, ColorRgba.White);
        prompt.Bold = true;
        prompt.Text = "Waiting for input...";
        UIKit.Text(box, "Rebind Hint", new Vector2(40f, 130f), new Vector2(900f, 50f), 24f, TextAlignment.MiddleCenter, OptionsLook.Muted).Text =
            "Press the key, button or stick to use.   Esc cancels.";
        overlay.SetActive(false);
        return (overlay, prompt);
    }

    /// <summary>Builds the closed options screen of a driving scene.</summary>
    public static OptionsScreen Build()
    {
        var root = new SceneObject("Options");
        var screen = root.AddComponent<OptionsScreen>();
        screen.tabOnColor = OptionsLook.TabOn;
        screen.tabOffColor = OptionsLook.ButtonColor;
        var menu = UIKit.Rect(root, "Options Menu").Stretch().SceneObject;
        // Sort order 40 draws the menu over any canvas with a lower order; a canvas that must
        // cover the menu needs a higher one.
        menu.AddComponent<Canvas>().SortOrder = 40;
        var dim = UIKit.Rect(menu, "Backdrop").Stretch().SceneObject;
        dim.AddComponent<Image>().Color = new ColorRgba(0f, 0f, 0f, 0.55f);

        var panel = UIKit.Rect(menu, "Options Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(OptionsLook.PanelWidth, OptionsLook.PanelHeight)).SceneObject;
        UIKit.Round(panel.AddComponent<Image>(), OptionsLook.PanelColor, 18f);

        var title = UIKit.Text(panel, "Options Title", new Vector2(48f, 30f), new Vector2(340f, 60f), 34f, TextAlignment.MiddleLeft, OptionsLook.Accent);
        title.Text = "OPTIONS";
        title.Bold = true;

        screen.menu = menu;
        screen.panel = panel;
        // Tabs are 220 wide with gaps of 16, so each starts 236 after the last: 400, 636, 872. A
        // further tab would start at 1108.
        screen.controlsTab = OptionsLook.Button(panel, OptionsScreen.ControlsTabName, "CONTROLS", new Vector2(400f, 28f), new Vector2(220f, 64f), 26f);
        screen.vehicleTab = OptionsLook.Button(panel, OptionsScreen.VehicleTabName, "VEHICLE", new Vector2(636f, 28f), new Vector2(220f, 64f), 26f);
        screen.eventsTab = OptionsLook.Button(panel, OptionsScreen.EventsTabName, "EVENTS", new Vector2(872f, 28f), new Vector2(220f, 64f), 26f);
        screen.controlsTab.OnClick.AddListener(() => screen.ShowPage(OptionsScreen.Page.Controls));
        screen.vehicleTab.OnClick.AddListener(() => screen.ShowPage(OptionsScreen.Page.Vehicle));
        screen.eventsTab.OnClick.AddListener(() => screen.ShowPage(OptionsScreen.Page.Events));
        // Shown by the scene's events, when it has any.
        screen.eventsTab.SceneObject.SetActive(false);

        // Works out at 980 - 112 = 868. The buttons below are 64 high and end at 932, and the hint
        // runs from 940 to 974, just inside the panel's bottom edge.
        float footer = OptionsLook.PanelHeight - 112f;
        OptionsLook.Button(panel, OptionsScreen.ResumeButtonName, "RESUME", new Vector2(48f, footer), new Vector2(320f, 64f), 26f).OnClick.AddListener(screen.Close);
        OptionsLook.Button(panel, OptionsScreen.GarageButtonName, "BACK TO GARAGE", new Vector2(388f, footer), new Vector2(380f, 64f), 26f).OnClick.AddListener(screen.BackToGarage);
        OptionsLook.Button(panel, OptionsScreen.QuitButtonName, "QUIT GAME", new Vector2(788f, footer), new Vector2(340f, 64f), 26f).OnClick.AddListener(screen.QuitGame);
        var hint = UIKit.Text(panel, "Options Hint", new Vector2(48f, footer + 72f), new Vector2(OptionsLook.PanelWidth - 96f, 34f), 21f, TextAlignment.MiddleLeft, OptionsLook.Muted);
        hint.Text = "Esc / Start: resume     Arrows / D-pad: move     Enter / A: choose     Left / Right: change a setting";

        var (overlay, prompt) = RebindOverlay(menu);
        // Each page stretches over the whole panel, so its contents share the panel's coordinates
        // and must stay clear of the tabs, which end at 92, and of the footer from 868.
        screen.controlsPage = OptionsLook.Page(panel, "Controls Page");
        screen.vehiclePage = OptionsLook.Page(panel, "Vehicle Page");
        screen.eventsPage = OptionsLook.Page(panel, "Events Page");
        var actions = Zelvo_InputActions.Instance?.inputActions;
        // Without an input instance or its actions there is nothing to bind, so the controls page
        // stays empty and the rest of the screen is still built.
        if (actions is not null)
        {
            OptionsControlsPage.Build(screen.controlsPage, actions, overlay, prompt);
        }

        // The page also gets the screen itself, because its scene buttons close the menu before
        // they act.
        OptionsVehiclePage.Build(screen.vehiclePage, screen);
        menu.SetActive(false);
        return screen;
    }
}
