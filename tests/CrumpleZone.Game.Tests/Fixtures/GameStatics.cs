using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.HeatMaps;
using CrumpleZone.Game.Replay;
using CrumpleZone.Game.Garage;
using CrumpleZone.Game.State;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>
/// The game's process-wide state and the engine's, put back as a new process has it: every fixture
/// calls <see cref="Reset"/> before it builds anything and again when it is disposed. The engine's
/// part forgets every registered asset and destroys the loaded ones, so the game's cached look-ups
/// (the driving actions with their rebinds, the kit settings, the catalogue) are built afresh by the
/// next test that registers them. Static state the game gains later gets its line here.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        EngineStatics.Reset();

        // The assets the game caches outside the resources: one whose name was registered again is no
        // longer among the loaded ones the engine destroys. Nothing is registered now, so each look-up
        // gives only what is still cached.
        EngineObject.DestroyImmediate(Zelvo_InputActions.Instance);
        EngineObject.DestroyImmediate(Zelvo_DemoScenes.Instance);
        EngineObject.DestroyImmediate(Zelvo_DemoContent.Instance);
        EngineObject.DestroyImmediate(Zelvo_DemoMaterials.Instance);
        EngineObject.DestroyImmediate(Zelvo_CustomizationSetups.Instance);
        EngineObject.DestroyImmediate(Zelvo_PrototypeContent.Instance);
        EngineObject.DestroyImmediate(Brint_Settings.Instance);
        EngineObject.DestroyImmediate(Brint_PlayerVehicles.Instance);

        GarageAdBreaks.ResetPacing();
        Brint_UI_Drag.ResetInputs();
        Brint_Spawner.SelectedTemplate = Brint_Spawner.CatalogueSelection;
        HeatMap.Enabled = false;
        HeatMap.LegendMaximum = HeatMap.UncappedScale;
        Zelvo_InputRebindStore.Reset();
        CrashReplayLibrary.ForgetKept();
        RecordingAudio.Order = null;
        RecordingParticles.Order = null;
    }
}
