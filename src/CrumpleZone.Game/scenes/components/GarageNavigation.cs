using CrumpleZone.Engine.Ads;
using CrumpleZone.Game.Garage;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// The garage without a mouse: the arrow keys, the d-pad or the left stick move the focus over the
/// open panel and Enter or A uses it, as on the options screen; Left and Right on the car row, and
/// the pad's shoulder buttons, step through the cars. Esc or B goes back a step: closes an open
/// list, the quit question, the settings, the developer panel or the cart, leaves the shop as its
/// BACK button does, and on the main panel asks "Quit?". The focus never stays on a control that
/// has gone: it moves to the open panel's first control.
/// </summary>
public sealed class GarageNavigation : Component
{
    /// <summary>The garage's canvas: the focus moves over everything on it.</summary>
    public SceneObject? canvas;

    /// <summary>The main panel (Esc there asks "Quit?").</summary>
    public SceneObject? mainPanel;

    /// <summary>The shop panel (Esc there is its BACK button).</summary>
    public SceneObject? shopPanel;

    /// <summary>The cart panel (Esc closes it).</summary>
    public SceneObject? cartPanel;

    /// <summary>The settings panel: while open the focus stays in it, and Esc closes it.</summary>
    public SceneObject? settingsPanel;

    /// <summary>The developer panel (Esc closes it).</summary>
    public SceneObject? developerPanel;

    /// <summary>The quit question: while open the focus stays in it, and Esc closes it.</summary>
    public SceneObject? quitDialog;

    /// <summary>The choice of driving scene, whose open list Esc closes first.</summary>
    public Dropdown? sceneDropdown;

    /// <summary>The shop's BACK button, which Esc presses.</summary>
    public Button? backButton;

    /// <summary>Where the focus goes on the main panel: the car row's SELECT, or BUY for a car on sale.</summary>
    public SceneObject? selectButton;

    /// <summary>The car row's BUY button.</summary>
    public SceneObject? purchaseButton;

    /// <summary>Where the focus goes in the shop.</summary>
    public SceneObject? firstShopOption;

    /// <summary>Where the focus goes in the quit question.</summary>
    public SceneObject? quitButton;

    /// <summary>Where the focus goes in the settings panel.</summary>
    public SceneObject? settingsFirst;

    /// <summary>The shop's CART button: opening the cart takes the focus into it, closing it gives it back here.</summary>
    public SceneObject? cartButton;

    /// <summary>The cart's purchase button, where the focus goes when the cart opens with something in it.</summary>
    public SceneObject? purchaseCartButton;

    /// <summary>The cart's close button, where the focus goes when the cart opens empty.</summary>
    public SceneObject? closeCartButton;

    private bool _cartWasOpen;
    private int _cartFocusFrames;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (EventSystem.Current is { } events)
        {
            events.SendNavigationEvents = true;
        }
    }

    /// <inheritdoc />
    // Before the event system's update, so the focus it moves from is the one set here.
    protected override void OnInput()
    {
        var events = EventSystem.Current;
        if (events is null)
        {
            return;
        }

        // A full-screen ad takes the keys (Esc closes it) and stops the clock.
        if (Advertisement.Service is LocalAdService { Showing: not null })
        {
            return;
        }

        var root = Open(quitDialog) ? quitDialog : Open(settingsPanel) ? settingsPanel : canvas;
        events.SendNavigationEvents = true;
        events.NavigationRoot = root;
        var first = FirstControl();
        events.FirstSelected = first;

        FollowTheCart(events, first);

        var selected = events.SelectedObject;
        if (selected is not null && (!Usable(selected) || (root is not null && !selected.Transform.IsChildOf(root.Transform))))
        {
            events.SetSelectedObject(Usable(first) ? first : null);
        }

        bool onMain = Open(mainPanel) && !Open(quitDialog) && !Open(settingsPanel);
        if (onMain && events.SelectedObject is null && Usable(first) && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)))
        {
            // With nothing focused the arrows still step through the cars: the car row takes the focus and the step.
            events.SetSelectedObject(first);
        }

        if (onMain)
        {
            StepWithShoulders();
        }

        if (BackPressed())
        {
            Back();
        }
    }

    // Opening the cart from its button takes the focus into the cart, on its purchase button once
    // the cart has drawn it (a frame later) or else on its close button; closing it gives the focus
    // back to the cart button.
    private void FollowTheCart(EventSystem events, SceneObject? first)
    {
        bool cartOpen = Open(cartPanel);
        var selected = events.SelectedObject;
        if (cartOpen != _cartWasOpen)
        {
            _cartWasOpen = cartOpen;
            _cartFocusFrames = cartOpen && (selected is null || selected == cartButton) ? 3 : 0;
            if (!cartOpen && !Usable(selected))
            {
                events.SetSelectedObject(Usable(cartButton) ? cartButton : null);
            }
        }

        if (_cartFocusFrames > 0)
        {
            _cartFocusFrames--;
            if (Usable(purchaseCartButton) || _cartFocusFrames == 0)
            {
                events.SetSelectedObject(Usable(first) ? first : null);
                _cartFocusFrames = 0;
            }
        }
    }

    /// <summary>Asks "Quit?" (the garage's quit question).</summary>
    public void AskQuit()
    {
        quitDialog?.SetActive(true);
        EventSystem.Current?.SetSelectedObject(quitButton);
    }

    /// <summary>Closes the quit question.</summary>
    public void CancelQuit() => quitDialog?.SetActive(false);

    /// <summary>Quits the game; the program saves what is left to save on the way out.</summary>
    public void Quit()
    {
        Log.Info("Quit from the garage.", this);
        Application.Quit();
    }

    /// <summary>One step back, as Esc or the pad's B does it.</summary>
    public void Back()
    {
        if (sceneDropdown is { IsExpanded: true })
        {
            sceneDropdown.Hide();
        }
        else if (Open(quitDialog))
        {
            CancelQuit();
        }
        else if (Open(settingsPanel))
        {
            settingsPanel!.SetActive(false);
        }
        else if (Open(developerPanel))
        {
            developerPanel!.SetActive(false);
        }
        else if (Open(cartPanel))
        {
            cartPanel!.SetActive(false);
        }
        else if (Open(shopPanel))
        {
            backButton?.Press();
        }
        else if (Open(mainPanel))
        {
            AskQuit();
        }
    }

    private SceneObject? FirstControl()
    {
        if (Open(quitDialog))
        {
            return quitButton;
        }

        if (Open(settingsPanel))
        {
            return settingsFirst;
        }

        if (Open(cartPanel))
        {
            return Usable(purchaseCartButton) ? purchaseCartButton : closeCartButton;
        }

        if (Open(shopPanel))
        {
            return firstShopOption;
        }

        return Open(purchaseButton) ? purchaseButton : selectButton;
    }

    private static void StepWithShoulders()
    {
        var manager = Brint_SceneManager.Instance;
        if (manager is null)
        {
            return;
        }

        for (int pad = 0; pad < Input.MaxGamepads; pad++)
        {
            if (Input.GetGamepadButtonDown(pad, GamepadButton.RightShoulder))
            {
                manager.NextVehicle();
                return;
            }

            if (Input.GetGamepadButtonDown(pad, GamepadButton.LeftShoulder))
            {
                manager.PreviousVehicle();
                return;
            }
        }
    }

    private static bool BackPressed()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            return true;
        }

        for (int pad = 0; pad < Input.MaxGamepads; pad++)
        {
            if (Input.GetGamepadButtonDown(pad, GamepadButton.East))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Open(SceneObject? panel) => panel is not null && panel.IsAlive && panel.ActiveInHierarchy;

    private static bool Usable(SceneObject? control) =>
        control is not null && control.IsAlive && control.ActiveInHierarchy && control.GetComponent<Selectable>() is { } s && s.IsActiveAndEnabled && s.IsInteractable();

}
