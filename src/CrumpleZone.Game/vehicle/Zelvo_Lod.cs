using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// The vehicle's level of detail: as the main camera gets farther away it switches off the wheel
/// models' alignment and skid marks, the lights, the air, stability, damage, particles and wheel
/// blur, and at the farthest levels the sound too. Level 0 (everything on) is restored as the
/// camera comes back, and whenever the add-on is enabled, disabled or reloaded.
/// </summary>
public sealed class Zelvo_Lod : Zelvo_Component
{
    private Zelvo_WheelCollider?[]? wheelColliders;
    private Zelvo_Lights? lights;
    private Zelvo_Audio? audios;
    private Zelvo_AeroDynamics? aeroDynamics;
    private Zelvo_Stability? stability;
    private Zelvo_Damage? damage;
    private Zelvo_Particles? particles;
    private Zelvo_WheelBlur? wheelBlur;

    /// <summary>Hold level 0.</summary>
    public bool forceToFirstLevel = false;

    /// <summary>Hold level 2.</summary>
    public bool forceToLatestLevel = false;

    /// <summary>The level in force, 0 (nearest) to 3.</summary>
    public int currentLODLevel = 0;

    private int currentLODLevel_Old = 0;

    /// <summary>Distance scale, meaningful from 0.1 (borders close in) to 1 (borders far out).</summary>
    public float lodFactor = 0.8f;

    private float LODFactor => Math.Clamp((lodFactor - 0.1f) / 0.9f, 0f, 1f) + 0.5f;

    /// <summary>Finds the vehicle parts it switches and starts at level 0.</summary>
    protected override void OnCreate()
    {
        currentLODLevel = 0;
        currentLODLevel_Old = 0;
        var vehicle = CarController;
        if (!EngineObject.IsLive(vehicle))
        {
            return;
        }

        wheelColliders = [.. vehicle.AllWheelColliders];
        lights = vehicle.Lights;
        audios = vehicle.Audio;
        aeroDynamics = vehicle.AeroDynamics;
        stability = vehicle.Stability;
        damage = vehicle.Damage;
        particles = vehicle.Particles;
        var addons = vehicle.OtherAddonsManager;
        wheelBlur = addons is not null ? addons.WheelBlur : null;
    }

    /// <summary>Puts everything back on (level 0).</summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        LODLevel();
    }

    /// <summary>
    /// Each frame: picks the level from the main camera's distance, or the forced one, and switches the
    /// parts when it changed.
    /// </summary>
    protected override void OnUpdate()
    {
        if (forceToFirstLevel)
        {
            currentLODLevel = 0;
            LODLevel();
        }
        else if (forceToLatestLevel)
        {
            currentLODLevel = 2;
            LODLevel();
        }
        else
        {
            currentLODLevel = DistanceLevel();
        }

        if (currentLODLevel != currentLODLevel_Old)
        {
            LODLevel();
        }

        currentLODLevel_Old = currentLODLevel;
    }

    /// <summary>Back to level 0, everything on.</summary>
    public override void Reload()
    {
        currentLODLevel = 0;
        currentLODLevel_Old = 0;
        LODLevel();
    }

    private int DistanceLevel()
    {
        var camera = Zelvo_SceneManager.Instance.activeMainCamera;
        if (!EngineObject.IsLive(camera))
        {
            return 0;
        }

        float d = Vector3.Distance(Transform.Position, camera.Transform.Position);
        float f = LODFactor;
        return d < 50f * f ? 0 : d < 60f * f ? 1 : d < 75f * f ? 2 : 3;
    }

    private void LODLevel()
    {
        bool near;
        bool audible;
        switch (currentLODLevel)
        {
            case 0:
                near = true;
                audible = true;
                break;
            case 1:
                near = false;
                audible = true;
                break;
            case 2:
            case 3:
                near = false;
                audible = false;
                break;
            default:
                return;
        }

        if (wheelColliders is not null)
        {
            foreach (var wheel in wheelColliders)
            {
                if (EngineObject.IsLive(wheel))
                {
                    wheel.alignWheels = near;
                    wheel.drawSkid = near;
                }
            }
        }

        SetEnabled(lights, near);
        SetEnabled(audios, audible);
        SetEnabled(aeroDynamics, near);
        SetEnabled(stability, near);
        SetEnabled(damage, near);
        SetEnabled(particles, near);
        SetEnabled(wheelBlur, near);
    }

    private static void SetEnabled(Component? component, bool state)
    {
        if (EngineObject.IsLive(component))
        {
            component.Enabled = state;
        }
    }
}
