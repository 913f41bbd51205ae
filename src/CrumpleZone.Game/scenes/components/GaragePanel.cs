using CrumpleZone.Game.Garage;
using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// The garage panel's own parts around the scene manager: the shown car's name and place in the
/// catalogue, the select button's caption, the choice of driving scene, the cart button's count
/// and total, and F12 for the developer panel (built only when the game runs with --dev; the keys
/// that step through the cars and move the focus are <see cref="GarageNavigation"/>'s).
/// </summary>
public sealed class GaragePanel : Component
{
    /// <summary>The key that shows and hides the developer panel.</summary>
    public const Key DeveloperKey = Key.F12;

    /// <summary>Shows the shown car's name.</summary>
    public Label? vehicleNameText;

    /// <summary>Shows the shown car's place in the catalogue ("2 / 5").</summary>
    public Label? counterText;

    /// <summary>The select button's caption: "SELECTED" for the stored selection, else "SELECT".</summary>
    public Label? selectCaption;

    /// <summary>The choice of driving scene, every registered scene but the garage.</summary>
    public Dropdown? sceneDropdown;

    /// <summary>The developer panel (money, unlock all, reset); none unless the game runs with --dev, and F12 then does nothing.</summary>
    public SceneObject? developerPanel;

    /// <summary>The shop's cart button caption: item count and total.</summary>
    public Label? cartCaption;

    /// <summary>The cart panel's line for an empty cart.</summary>
    public Label? emptyCartText;

    /// <summary>The shop, while open the cart button shows the cart.</summary>
    public SceneObject? shopPanel;

    /// <summary>Usable with the select button: only a car the player owns can be customised. For a car on sale it stays in its place, greyed, saying why.</summary>
    public Button? customizeButton;

    /// <summary>The customize button's caption: CUSTOMIZE, or BUY TO CUSTOMIZE for a car on sale.</summary>
    public Label? customizeCaption;

    /// <summary>The garage's own build index, left out of the scene choice.</summary>
    public int garageBuildIndex;

    private readonly List<int> _sceneIndices = new();
    private int _shownIndex = -1;
    private int _storedSelection = -1;
    private bool? _shownSelected;
    private int _shownCartCount = -1;
    private int _shownCartTotal = -1;

    /// <summary>First frame: reads the stored selection and fills the scene choice.</summary>
    protected override void OnStart()
    {
        RefreshSelection();
        FillSceneChoice();
    }

    /// <summary>Reads the stored selection again; the select button calls it after storing.</summary>
    public void RefreshSelection()
    {
        var manager = Brint_SceneManager.Instance;
        _storedSelection = manager is null ? -1 : manager.GetVehicleIndex();
        _shownSelected = null;
    }

    /// <summary>
    /// Each frame: F12 and the arrow keys, and the car's name, place, captions and cart line when they
    /// changed.
    /// </summary>
    protected override void OnUpdate()
    {
        var manager = Brint_SceneManager.Instance;
        if (manager is null)
        {
            return;
        }

        if (Input.GetKeyDown(DeveloperKey) && developerPanel is not null)
        {
            developerPanel.SetActive(!developerPanel.ActiveSelf);
        }

        if (shopPanel is not null && shopPanel.ActiveSelf)
        {
            ShowCart(manager);
        }

        if (customizeButton is not null && manager.selectVehicleButton is not null)
        {
            ShowCustomize(customizeButton, manager.selectVehicleButton.ActiveSelf);
        }

        int index = manager.selectedVehicleIndex;
        if (index != _shownIndex)
        {
            _shownIndex = index;
            ShowVehicle(index);
        }

        bool selected = index == _storedSelection;
        if (selectCaption is not null && selected != _shownSelected)
        {
            _shownSelected = selected;
            selectCaption.Text = selected ? "SELECTED \u2713" : "SELECT";
        }
    }

    private void ShowCustomize(Button button, bool owned)
    {
        if (button.Interactable == owned)
        {
            return;
        }

        button.Interactable = owned;
        var color = owned ? ColorRgba.White : new ColorRgba(1f, 1f, 1f, 0.45f);
        if (customizeCaption is not null)
        {
            customizeCaption.Text = owned ? "CUSTOMIZE" : "BUY TO CUSTOMIZE";
            customizeCaption.Color = color;
        }

        // The menu's motion eases the caption back to its resting colour.
        if (button.GetComponent<Brint_UI_TextHighlighter>() is { } highlighter)
        {
            highlighter.defaultColor = color;
        }
    }

    private void ShowCart(Brint_SceneManager manager)
    {
        int count = manager.itemsInCart.Count;
        int total = manager.CartTotal();
        if (count == _shownCartCount && total == _shownCartTotal)
        {
            return;
        }

        _shownCartCount = count;
        _shownCartTotal = total;
        emptyCartText?.SceneObject.SetActive(count == 0);
        if (cartCaption is null)
        {
            return;
        }

        cartCaption.Text = count == 0 ? "CART" : $"CART ({count})   $ {total.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)}";
    }

    private void ShowVehicle(int index)
    {
        var entries = Brint_PlayerVehicles.Instance?.playerVehicles ?? [];
        var template = index >= 0 && index < entries.Length ? entries[index]?.vehicle : null;
        if (vehicleNameText is not null)
        {
            vehicleNameText.Text = template is null ? "" : template.SceneObject.Name;
        }

        if (counterText is not null)
        {
            counterText.Text = entries.Length == 0 ? "" : $"{index + 1} / {entries.Length}";
        }

        _shownSelected = null;
    }

    /// <summary>The offered driving scenes: every registered scene but the garage, in build order.</summary>
    public static List<(int BuildIndex, string Title)> DrivingScenes(SceneCatalogue scenes, int garageBuildIndex)
    {
        var list = new List<(int, string)>();
        foreach (int index in scenes.BuildIndices)
        {
            if (index != garageBuildIndex)
            {
                list.Add((index, Title(scenes.NameOf(index))));
            }
        }

        return list;
    }

    // "CrashLab" reads "Crash Lab".
    private static string Title(string sceneName)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < sceneName.Length; i++)
        {
            if (i > 0 && char.IsUpper(sceneName[i]) && char.IsLower(sceneName[i - 1]))
            {
                text.Append(' ');
            }

            text.Append(sceneName[i]);
        }

        return text.ToString();
    }

    private void FillSceneChoice()
    {
        var loop = GameLoop.Current;
        if (sceneDropdown is null || loop is null)
        {
            return;
        }

        sceneDropdown.Options.Clear();
        _sceneIndices.Clear();
        foreach (var (buildIndex, title) in DrivingScenes(loop.Scenes, garageBuildIndex))
        {
            _sceneIndices.Add(buildIndex);
            sceneDropdown.Options.Add(title);
        }

        if (_sceneIndices.Count == 0)
        {
            return;
        }

        // A new player, or one whose scene is gone, drives in the first scene on offer.
        int stored = _sceneIndices.IndexOf(Brint.GetScene());
        if (stored < 0)
        {
            stored = 0;
            Brint_SceneManager.Instance?.SelectScene(_sceneIndices[0]);
        }

        sceneDropdown.SetValueWithoutNotify(stored);
        sceneDropdown.RefreshShownValue();
        sceneDropdown.OnValueChanged.AddListener(choice =>
        {
            if (choice >= 0 && choice < _sceneIndices.Count)
            {
                Brint_SceneManager.Instance?.SelectScene(_sceneIndices[choice]);
            }
        });
    }
}
