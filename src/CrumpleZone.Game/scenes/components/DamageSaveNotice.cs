using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// Confirms F5's save of the player car's damage on the HUD's notice line once the record is on
/// disk, and says on the same line that it was not saved when it failed (the reason is on the
/// band the window shows over every scene, and in the log). Nothing is said before the store has
/// the record on disk.
/// </summary>
public sealed class DamageSaveNotice : Component
{
    /// <summary>Said once the save is on disk.</summary>
    public const string SavedText = "Damage saved: F9 brings it back";

    /// <summary>Said when the save failed.</summary>
    public const string FailedText = "Damage NOT saved: see the message at the top";

    private const float SavedSeconds = 3f;
    private const float FailedSeconds = 8f;

    /// <summary>Starts listening for the outcomes of damage saves.</summary>
    protected override void OnEnabled() => Zelvo_DamageData.SaveFinished += OnSaveFinished;

    /// <summary>Stops listening.</summary>
    protected override void OnDisabled() => Zelvo_DamageData.SaveFinished -= OnSaveFinished;

    private static void OnSaveFinished(Zelvo_Damage damage, bool onDisk, string? reason)
    {
        var player = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (!EngineObject.IsLive(player) || player.Damage != damage)
        {
            return;
        }

        Zelvo_UIManager.Instance?.ShowNotice(onDisk ? SavedText : FailedText, onDisk ? SavedSeconds : FailedSeconds, urgent: !onDisk);
    }
}
