namespace CrumpleZone.Game.VehicleKit;

/// <summary>Fits one of the vehicle's spoiler models on the boot, or none: exactly the chosen one is active.</summary>
public sealed class Zelvo_SpoilerManager : Zelvo_Component
{
    /// <summary>The spoiler models, hidden until chosen.</summary>
    public SceneObject?[] spoilers = [];

    /// <summary>The spoiler now fitted; -1 for none.</summary>
    public int spoilerIndex = -1;

    /// <summary>Fits the spoiler at <paramref name="index"/>; -1 takes it off, an index that names no spoiler is logged and changes nothing.</summary>
    public void Upgrade(int index)
    {
        if (index < -1 || index >= spoilers.Length)
        {
            Log.Warning("Spoiler " + index + " doesn't exist on " + SceneObject.Name + ", it has " + spoilers.Length + ".", SceneObject);
            return;
        }

        spoilerIndex = index;
        for (int i = 0; i < spoilers.Length; i++)
        {
            var spoiler = spoilers[i];
            if (EngineObject.IsLive(spoiler) && spoiler.ActiveSelf != (i == index))
            {
                spoiler.SetActive(i == index);
            }
        }
    }

    /// <summary>Takes the spoiler off.</summary>
    public void Restore() => Upgrade(-1);
}
