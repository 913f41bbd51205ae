/*
 * Builds a journal of the order in which the phases of a frame run, each entry starting with the
 * frame count at the moment of writing. The routine, continuation and delayed call are set off
 * from hooks and write only when the loop reaches them. The journal is static and outlives the
 * component, so entries stay until a test clears them.
 */
using System.Collections;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Writes "frame:phase" from every phase of a frame it can reach: hooks, a routine, a continuation, a delayed call, a destruction.</summary>
public sealed class FrameOrderProbe : Component
{
    public static List<string> Journal { get; } = new();

    /// <summary>
    /// Has to be set before frame 2, whose update destroys it.
    /// </summary>
    public SceneObject? Victim;

    private static string Now(string phase) => $"{Time.FrameCount}:{phase}";

    protected internal override void OnStart()
    {
        Journal.Add(Now("start"));
        StartRoutine(EveryFrame());
    }

    protected internal override void OnInput() => Journal.Add(Now("input"));

    protected internal override void OnPhysicsStep() => Journal.Add(Now("physics"));

    protected internal override void OnUpdate()
    {
        Journal.Add(Now("update"));
        if (Time.FrameCount == 1)
        {
            // The frame count is read when the continuation runs, not here, so the entry shows the
            // frame it really ran in.
            SynchronizationContext.Current!.Post(_ => Journal.Add(Now("continuation")), null);
        }

        if (Time.FrameCount == 2)
        {
            Invoke(nameof(Later), 0f);
            Destroy(Victim);
        }
    }

    protected internal override void OnAfterUpdate() => Journal.Add(Now("after"));

    private void Later() => Journal.Add(Now("invoke"));

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            // Yields before writing, so the entry marks a resume and not the start of the routine.
            yield return null;
            Journal.Add(Now("routine"));
        }
    }
}
