namespace CrumpleZone.Game.Garage;

/// <summary>
/// On the garage's car row (previous, select or buy, next): while one of them has the keyboard or
/// pad focus, Left and Right step through the cars, as they change a list on the options screen.
/// </summary>
public sealed class GarageCarStepper : Component, IAdjustHandler
{
    /// <summary>Steps to the next car for Right, the previous one for Left; false without a garage.</summary>
    public bool OnAdjust(int direction)
    {
        var manager = Brint_SceneManager.Instance;
        if (manager is null)
        {
            return false;
        }

        if (direction > 0)
        {
            manager.NextVehicle();
        }
        else
        {
            manager.PreviousVehicle();
        }

        return true;
    }
}
