using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Writes a preference from its destruction hook, as a garage saving its state on quit would.</summary>
public sealed class SaveOnDestroy : Component
{
    protected internal override void OnDestroyed() => PreferenceStore.Shared.SetInt("SavedOnDestroy", 7);
}
