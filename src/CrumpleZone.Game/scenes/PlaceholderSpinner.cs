namespace CrumpleZone.Game.Scenes;

/// <summary>
/// Turns its object about the vertical axis, so a still picture of the placeholder scene still shows the game is running.
/// Goes with <see cref="PlaceholderScene"/> when the garage lands.
/// </summary>
public sealed class PlaceholderSpinner : Component
{
    public float degreesPerSecond = 45f;

    protected override void OnUpdate() =>
        Transform.LocalRotation = Mathx.Euler(0f, degreesPerSecond * Time.DeltaTime, 0f) * Transform.LocalRotation;
}
