using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// What the garage's WATCH AD button promises: a rewarded ad watched to its end adds
/// <see cref="reward"/> to the money at once, saved straight away, and says so on the notice line.
/// The rewarded placement raises the event this answers; a skipped ad raises nothing.
/// </summary>
public sealed class GarageAdReward : Component
{
    /// <summary>Money a rewarded ad watched to its end is worth.</summary>
    public int reward = 500;

    /// <summary>Pays the reward, saves it and shows the notice.</summary>
    public void Grant()
    {
        Brint.ChangeMoney(reward);
        _ = PreferenceStore.Shared.SaveAsync();
        string amount = reward.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        Brint_UI_Informer.Instance?.Info("Thanks for watching! $ " + amount + " added.");
    }
}
