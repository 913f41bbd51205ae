/*
 * Supplies iterator routines that log their progress to a caller's journal, plus two Ping
 * overloads that raise a counter.
 */
using System.Collections;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Hosts routines for tests and counts the delayed calls it receives.</summary>
public sealed class Runner : Component
{
    public int Pings;

    /// <summary>
    /// Nothing runs until the first advance; two repeats named "r" then log "r:0", "r:1@frame" and
    /// "r:2@frame", with "f" added inside a fixed step.
    /// </summary>
    public static IEnumerator Steps(List<string> journal, string name, object? wait, int repeats = 1)
    {
        journal.Add(name + ":0");
        for (int i = 1; i <= repeats; i++)
        {
            yield return wait;
            journal.Add($"{name}:{i}@{Time.FrameCount}{(Time.InFixedStep ? "f" : "")}");
        }
    }

    public static IEnumerator Failing(List<string> journal)
    {
        yield return null;
        journal.Add("failing:1");
        throw new InvalidOperationException("routine blew up");
    }

    private void Ping() => Pings++;

    public void Ping(int unused) => Pings += unused;
}
