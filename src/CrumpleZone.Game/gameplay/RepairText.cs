namespace CrumpleZone.Game.Gameplay;

/// <summary>A notice panel a button shows for <see cref="displayTime"/> seconds, such as "Repaired!" under the repair button.</summary>
public sealed class RepairText : Component
{
    public SceneObject? textPanel;

    /// <summary>Seconds the panel stays up after a press.</summary>
    public float displayTime = 2f;

    protected override void OnStart() => textPanel?.SetActive(false);

    public void OnButtonPress()
    {
        textPanel?.SetActive(true);
        Invoke(nameof(HideTextPanel), displayTime);
    }

    public void HideTextPanel() => textPanel?.SetActive(false);
}
