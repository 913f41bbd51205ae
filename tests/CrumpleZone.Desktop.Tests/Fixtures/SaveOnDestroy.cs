using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Desktop.Tests.Fixtures;

/// <summary>Writes a preference from its destruction hook, as a garage saving its state on quit would.</summary>
internal sealed class SaveOnDestroy : Component
{
    protected override void OnDestroyed() => PreferenceStore.Shared.SetInt("SavedOnDestroy", 7);
}
