using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>The engine's process-wide state reset, an empty hook journal and a fresh loop for each test.</summary>
public abstract class LoopTest : IDisposable
{
    protected LoopTest()
    {
        EngineStatics.Reset();
        Probe.Journal.Clear();
        Loop = new GameLoop();
    }

    protected GameLoop Loop { get; }

    /// <summary>The journal lines of one hook, in the order they were written.</summary>
    protected static List<string> Calls(string hook) => Probe.Journal.Where(l => l.EndsWith("." + hook, StringComparison.Ordinal)).ToList();

    protected static T Add<T>(string name, Transform? parent = null)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj.AddComponent<T>();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        Loop.Dispose();
        EngineStatics.Reset();
    }
}
