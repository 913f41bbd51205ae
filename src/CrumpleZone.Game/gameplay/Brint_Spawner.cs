using System.Collections;
using CrumpleZone.Game.State;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Gameplay;

/// <summary>
/// Puts the player's selected car into a driving scene at this object's pose: on the first
/// frame, a set time after it, or when <see cref="Spawn"/> is called. The car arrives as the
/// controllable player vehicle with its engine running, its saved loadout applied and, at night,
/// its headlights on.
/// </summary>
public sealed class Brint_Spawner : Component
{
    /// <summary>When the spawner puts the car in.</summary>
    public enum SpawnTime
    {
        /// <summary>On the spawner's first frame.</summary>
        Start = 0,

        /// <summary><see cref="delayedTime"/> seconds after the first frame.</summary>
        Delayed = 1,

        /// <summary>Only when <see cref="Spawn"/> is called.</summary>
        Script = 2,
    }

    /// <summary>When the car arrives (on the first frame by default).</summary>
    public SpawnTime spawnTime = SpawnTime.Start;

    /// <summary>Low-beam headlights of the spawned car.</summary>
    public bool isNight = false;

    /// <summary>Seconds of game time after the first frame, for <see cref="SpawnTime.Delayed"/>.</summary>
    public float delayedTime = 0f;

    /// <summary>No second car while <see cref="spawnedPlayer"/> holds a live one.</summary>
    public bool preventSpawnIfPlayerExists = true;

    /// <summary>Load and apply the car's saved loadout on arrival (on by default).</summary>
    public bool autoLoadCustomization = true;

    /// <summary>The car this spawner put in the scene, or one the scene placed there itself.</summary>
    public Zelvo_CarController? spawnedPlayer;

    /// <summary>
    /// The template of the player's selection: the catalogue entry at <c>Brint.GetVehicle()</c>.
    /// Tests put a template of their own here.
    /// </summary>
    internal static Func<Zelvo_CarController?> SelectedTemplate { get; set; } = CatalogueSelection;

    /// <summary>
    /// First frame: spawns now, or starts the delayed spawn, as <see cref="spawnTime"/> says.
    /// </summary>
    protected override void OnStart()
    {
        if (spawnTime == SpawnTime.Start)
        {
            Spawn();
        }
        else if (spawnTime == SpawnTime.Delayed)
        {
            StartRoutine(SpawnDelayed());
        }
    }

    /// <summary>
    /// Spawns the player's selected car at this object's pose as the controllable player vehicle, engine
    /// running, loadout applied and headlights on at night; nothing when a live car of this spawner exists
    /// and <see cref="preventSpawnIfPlayerExists"/> is on.
    /// </summary>
    public void Spawn()
    {
        if (preventSpawnIfPlayerExists && EngineObject.IsLive(spawnedPlayer))
        {
            return;
        }

        var template = SelectedTemplate();
        if (!EngineObject.IsLive(template))
        {
            Log.Error("Spawnable vehicle is null, check the player vehicles list!", this);
            return;
        }

        spawnedPlayer = Zelvo_CarSpawner.SpawnVehicle(template, Transform.Position, Transform.Rotation, true, true, true);
        if (spawnedPlayer is null)
        {
            return;
        }

        Log.Info("Driving " + template.SceneObject.Name + ".", this);

        if (autoLoadCustomization)
        {
            var customizer = spawnedPlayer.Customizer;
            if (EngineObject.IsLive(customizer))
            {
                LoadAndApply(customizer);
            }
            else
            {
                Log.Info("Zelvo_Customizer couldn't found in the spawned vehicle.", this);
            }
        }

        var lights = spawnedPlayer.Lights;
        if (EngineObject.IsLive(lights))
        {
            lights.lowBeamHeadlights = isNight;
        }
        else
        {
            Log.Info("Zelvo_Lights couldn't found in the spawned vehicle.", this);
        }
    }

    private static void LoadAndApply(Zelvo_Customizer customizer)
    {
        customizer.Load();
        customizer.Apply();
    }

    internal static Zelvo_CarController? CatalogueSelection()
    {
        var entries = Brint_PlayerVehicles.Instance?.playerVehicles;
        int index = Brint.GetVehicle();
        return entries is not null && (uint)index < (uint)entries.Length ? entries[index].vehicle : null;
    }

    private IEnumerator SpawnDelayed()
    {
        yield return new WaitSeconds(delayedTime);
        Spawn();
    }
}
