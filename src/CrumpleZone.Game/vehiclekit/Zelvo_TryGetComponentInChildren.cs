namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Finds a vehicle's sub-components, which sit on the direct children of the vehicle (or of its
/// add-ons object): deeper objects are someone else's parts and are not searched.
/// </summary>
public static class Zelvo_TryGetComponentInChildren
{
    /// <summary>The first T on a direct child of <paramref name="transform"/>, in child order, or none.</summary>
    public static T? Get<T>(Transform? transform)
        where T : class
    {
        if (transform is null)
        {
            return default;
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i).SceneObject.TryGetComponent(out T? found))
            {
                return found;
            }
        }

        return default;
    }
}
