/*
 * Exercises the name-to-asset registry in Resources: lazy factories, typed lookup, destroyed
 * assets and factories that throw. Each test registers under _name and then loads through it. The
 * registry is static, so Dispose takes the entry out again, and the random suffix made for each
 * test instance keeps one test's name from meeting another's.
 */
using CrumpleZone.Engine.Assets;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private sealed class Settings : DataAsset
    {
        public int Speed = 3;
    }

    private sealed class Other : DataAsset
    {
    }

    private readonly string _name = "settings-" + Guid.NewGuid().ToString("N");

    [Fact]
    public void A_registered_asset_loads_once_and_is_shared()
    {
        int built = 0;
        Resources.Register(_name, () =>
        {
            // Counts factory runs, so two loads with one build prove that the first result is
            // kept.
            built++;
            return DataAsset.Create<Settings>();
        });

        var first = Resources.Load<Settings>(_name);
        var second = Resources.Load<Settings>(_name);

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, built);
        // The asset takes its type's name, not the name it was registered under.
        Assert.Equal("Settings", first.Name);
    }

    [Fact]
    public void A_missing_name_or_another_type_gives_none()
    {
        Resources.Register(_name, DataAsset.Create<Settings>());

        Assert.Null(Resources.Load<Settings>(_name + "-missing"));
        Assert.Null(Resources.Load<Other>(_name));
        // Lookup accepts a base type: the same Settings entry is found as DataAsset but not as its
        // sibling Other.
        Assert.NotNull(Resources.Load<DataAsset>(_name));
    }

    [Fact]
    public void A_destroyed_asset_counts_as_missing()
    {
        var asset = DataAsset.Create<Settings>();
        Resources.Register(_name, asset);

        EngineObject.DestroyImmediate(asset);

        Assert.Null(Resources.Load<Settings>(_name));
    }

    [Fact]
    public void A_failing_factory_is_logged_and_gives_none()
    {
        Log.ConsoleEnabled = false;
        Resources.Register(_name, () => throw new InvalidOperationException("no such file"));

        Assert.Null(Resources.Load<Settings>(_name));
        Assert.True(Log.Contains(_name, LogLevel.Error));
    }

    public void Dispose() => Resources.Unregister(_name);
}
