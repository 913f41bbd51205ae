namespace CrumpleZone.Game.Gameplay;

/// <summary>A notice panel a button shows for <see cref="displayTime"/> seconds, such as "Repaired!" under the repair button.</summary>
public sealed class RepairText : Component
{
    /// <summary>The notice panel shown after a press.</summary>
    public SceneObject? textPanel;

    /// <summary>Seconds the panel stays up after a press.</summary>
    public float displayTime = 2f;

    /// <summary>Hides the panel on the first frame.</summary>
    protected override void OnStart() => textPanel?.SetActive(false);

    /// <summary>Shows the panel and hides it again <see cref="displayTime"/> seconds later.</summary>
    public void OnButtonPress()
    {
        textPanel?.SetActive(true);
        Invoke(nameof(HideTextPanel), displayTime);
    }

    /// <summary>Hides the panel.</summary>
    public void HideTextPanel() => textPanel?.SetActive(false);
}
