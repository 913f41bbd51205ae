using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// A loose object of the world (a cone, a barrel, a sign): it sits on the kit's prop layer, its
/// colliders let the vehicles' wheels roll through it (the body knocks it over instead), and its
/// physics body sleeps until something hits it.
/// </summary>
public sealed class Zelvo_Prop : Zelvo_GenericComponent
{
    /// <summary>Makes the prop's colliders leave the wheels' layer out of their contacts.</summary>
    protected override void OnCreate() => IgnoreLayers();

    /// <summary>Puts the prop on the props' layer and lets its body sleep until something hits it.</summary>
    protected override void OnEnabled()
    {
        SetLayer();
        var body = GetComponent<PhysicsBody>();
        if (body is not null)
        {
            body.Sleep();
        }
    }

    /// <summary>
    /// Puts the prop on the props' layer and makes its colliders leave the wheels out, as the scene builder
    /// does for a new prop.
    /// </summary>
    public override void AuthoringReset()
    {
        SetLayer();
        IgnoreLayers();
    }

    private void SetLayer()
    {
        var settings = ZelvoSettings;
        if (settings.setLayers && settings.propLayer != "")
        {
            // A name no layer carries leaves the prop where the scene put it.
            int layer = Layers.NameToLayer(settings.propLayer);
            if (layer >= 0)
            {
                SceneObject.Layer = layer;
            }
        }
    }

    private void IgnoreLayers()
    {
        int wheelLayer = Layers.NameToLayer(ZelvoSettings.wheelColliderLayer);
        int bit = 1 << (wheelLayer & 31);
        foreach (var collider in GetComponentsInChildren<Collider>(true))
        {
            collider.ExcludeLayers = new LayerMask(collider.ExcludeLayers.Value | bit);
        }
    }
}
