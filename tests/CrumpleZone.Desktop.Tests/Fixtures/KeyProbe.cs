/*
 * Counts one key's press edges, release edges and held frames, once per update.
 */
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using EngineInput = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Desktop.Tests.Fixtures;

/// <summary>Records, frame by frame, what the game saw of one key.</summary>
internal sealed class KeyProbe : Component
{
    public Key Key = Key.Space;

    /// <summary>
    /// The counters only grow, so a key pressed twice gives 2 here, while HeldFrames grows with
    /// each frame it stays down.
    /// </summary>
    public int DownEdges { get; private set; }

    public int UpEdges { get; private set; }

    public int HeldFrames { get; private set; }

    protected override void OnUpdate()
    {
        DownEdges += EngineInput.GetKeyDown(Key) ? 1 : 0;
        UpEdges += EngineInput.GetKeyUp(Key) ? 1 : 0;
        HeldFrames += EngineInput.GetKey(Key) ? 1 : 0;
    }
}
