using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Picks one of <see cref="Options"/>. A click opens a list of rows below it (above it when there is
/// no room) on top of its canvas; clicking a row picks it, clicking anywhere else closes the list.
/// <see cref="CaptionLabel"/> shows the chosen option.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Serialized]
    private int _value;

    private SceneObject? _list;
    private SceneObject? _blocker;

    /// <summary>
    /// The texts to pick from, in order; the index of one is the <see cref="Value"/>. Change it while the
    /// list is closed.
    /// </summary>
    public List<string> Options = new();

    /// <summary>The label that shows the chosen option; none leaves the caption alone.</summary>
    public Label? CaptionLabel;

    /// <summary>Row height in reference units.</summary>
    public float ItemHeight = 56f;

    /// <summary>Font size of the row texts in reference units.</summary>
    public float ItemFontSize = 26f;

    /// <summary>Background of the open list.</summary>
    public ColorRgba ListColor = new(0.12f, 0.12f, 0.14f, 0.96f);

    /// <summary>Background of a row that is not the chosen one.</summary>
    public ColorRgba ItemColor = new(0.2f, 0.2f, 0.24f, 1f);

    /// <summary>Background of the row of the chosen option.</summary>
    public ColorRgba CurrentItemColor = new(0.3f, 0.45f, 0.75f, 1f);

    /// <summary>Colour of the row texts.</summary>
    public ColorRgba ItemTextColor = ColorRgba.White;

    /// <summary>
    /// Raised with the new index when the value changes by code or by a pick, not by <see
    /// cref="SetValueWithoutNotify"/>; listeners run on the main thread, a failing one is logged.
    /// </summary>
    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>
    /// Index of the chosen option, clamped to the options (0 when there are none); setting a different one
    /// raises <see cref="OnValueChanged"/>.
    /// </summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>True while the list of rows is open.</summary>
    public bool IsExpanded => _list is not null && _list.IsAlive;

    /// <summary>The list's root while it is open (rows are its children, named "Item N: text").</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    /// <summary>
    /// Sets the index (clamped) without raising <see cref="OnValueChanged"/>, for showing a stored choice.
    /// </summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Shows the chosen option on the caption now (it also follows every frame).</summary>
    public void RefreshShownValue()
    {
        if (CaptionLabel is not null)
        {
            string text = (uint)_value < (uint)Options.Count ? Options[_value] : "";
            if (!ReferenceEquals(CaptionLabel.Text, text))
            {
                CaptionLabel.Text = text;
            }
        }
    }

    /// <summary>A left click on an interactable dropdown opens the list, or closes it when open.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>
    /// Opens the list under the root canvas with a blocker behind it that closes it on a click elsewhere;
    /// needs options and a canvas above, else does nothing.
    /// </summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0)
        {
            return;
        }

        var canvas = RootCanvas();
        if (canvas is null)
        {
            return;
        }

        float scale = canvas.ScaleFactor;
        var own = UIRect.RectOf(SceneObject, out _);
        var area = canvas.PixelRect;

        _blocker = new SceneObject("Dropdown Blocker");
        _blocker.Transform.SetParent(canvas.Transform, false);
        _blocker.AddComponent<UIRect>().Stretch();
        _blocker.AddComponent<Image>().Color = ColorRgba.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        float height = Options.Count * ItemHeight;
        float top = (own.Bottom - area.Y) / scale;
        if (own.Bottom + (height * scale) > area.Bottom && own.Y - (height * scale) >= area.Y)
        {
            top = ((own.Y - area.Y) / scale) - height;
        }

        _list = new SceneObject("Dropdown List");
        _list.Transform.SetParent(canvas.Transform, false);
        _list.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2((own.X - area.X) / scale, top), new Vector2(own.Width / scale, height));
        _list.AddComponent<Image>().Color = ListColor;
        for (int i = 0; i < Options.Count; i++)
        {
            var row = new SceneObject($"Item {i}: {Options[i]}");
            row.Transform.SetParent(_list.Transform, false);
            row.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, i * ItemHeight), new Vector2(own.Width / scale, ItemHeight));
            row.AddComponent<Image>().Color = i == _value ? CurrentItemColor : ItemColor;
            var item = row.AddComponent<DropdownItem>();
            item.Owner = this;
            item.Index = i;
            var text = new SceneObject("Text");
            text.Transform.SetParent(row.Transform, false);
            text.AddComponent<UIRect>().Stretch(8f);
            var label = text.AddComponent<Label>();
            label.Text = Options[i];
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAlignment.MiddleLeft;
        }
    }

    /// <summary>Closes the list (rows and blocker are destroyed); does nothing when closed.</summary>
    public void Hide()
    {
        if (_list is not null && _list.IsAlive)
        {
            EngineObject.Destroy(_list);
        }

        if (_blocker is not null && _blocker.IsAlive)
        {
            EngineObject.Destroy(_blocker);
        }

        _list = null;
        _blocker = null;
    }

    internal void Pick(int index)
    {
        Value = index;
        Hide();
    }

    /// <summary>Shows the chosen option once the control starts.</summary>
    protected internal override void OnStart()
    {
        base.OnStart();
        RefreshShownValue();
    }

    /// <summary>Keeps the caption on the chosen option, also when <see cref="Options"/> changed.</summary>
    protected internal override void OnAfterUpdate() => RefreshShownValue();

    /// <summary>Closes the list.</summary>
    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    private void Set(int value, bool notify)
    {
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
