namespace CrumpleZone.Game.Garage;

/// <summary>Eases a label toward its highlight colour while the pointer is over the control, and back after.</summary>
public class Brint_UI_TextHighlighter : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The label whose colour changes.</summary>
    public Label? text;

    /// <summary>The colour when not highlighted; the label's own colour on creation.</summary>
    public ColorRgba defaultColor = new(1f, 1f, 1f, 1f);

    /// <summary>The colour while the pointer is over the control.</summary>
    public ColorRgba highlightColor = new(0f, 0f, 0f, 1f);

    /// <summary>The pointer is over the control.</summary>
    public bool highlighting;

    /// <summary>Finds the label on this object or below it (inactive ones too) and takes its colour for both states.</summary>
    public override void AuthoringReset()
    {
        text = GetComponentInChildren<Label>(includeInactive: true);
        if (text is null)
        {
            Log.Error("Text component couldn't found for this " + SceneObject.Name + "! Tavik_UI_TextHighlighter needs a target text to work with. Please select the text component...", this);
            return;
        }

        defaultColor = text.Color;
        highlightColor = text.Color;
    }

    /// <inheritdoc />
    public void OnPointerEnter(PointerEventData eventData) => highlighting = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEventData eventData) => highlighting = false;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (text is not null)
        {
            defaultColor = text.Color;
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Rest();

    /// <inheritdoc />
    protected override void OnDisabled() => Rest();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (text is null)
        {
            return;
        }

        text.Color = Mathx.Ease(text.Color, highlighting ? highlightColor : defaultColor, Time.UnscaledDeltaTime, 25f);
    }

    private void Rest()
    {
        highlighting = false;
        if (text is not null)
        {
            text.Color = defaultColor;
        }
    }
}
