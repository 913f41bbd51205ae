using System.Collections;

namespace CrumpleZone.Engine.Core;

/// <summary>
/// A resumable routine started by a component. Yield <c>null</c> for the next frame, or a
/// <see cref="Wait"/>, a <see cref="Task"/>, another routine or a nested enumerator to wait for it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>The component that started the routine; the routine stops when that component dies.</summary>
    public Component Owner { get; }

    /// <summary>True until the routine finishes, throws (logged), is stopped or its owner dies.</summary>
    public bool IsRunning { get; private set; } = true;

    internal object? Waiting { get; set; }

    internal bool WaitsForPhysicsStep => Waiting is WaitPhysicsStep;

    /// <summary>The frame of the last yield; a once-a-frame wait never ends in the frame it began.</summary>
    internal long YieldFrame { get; private set; }

    /// <summary>
    /// Stops the routine: it is not resumed again and code after its current yield never runs.
    /// </summary>
    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine until its next yield; false once it has finished.</summary>
    internal bool Advance()
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner.GetType().Name} failed: {e}", Owner);
                IsRunning = false;
                return false;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            Waiting = yielded;
            YieldFrame = Time.FrameCount;
            if (yielded is Wait w)
            {
                w.Begin();
            }

            return true;
        }

        IsRunning = false;
        return false;
    }

    /// <summary>True when what the routine waits for allows it to go on.</summary>
    internal bool Ready(bool physicsStepJustRan) => Waiting switch
    {
        null => true,
        WaitPhysicsStep => physicsStepJustRan,
        Wait w => w.IsDone,
        Task t => t.IsCompleted,
        Routine r => !r.IsRunning,
        _ => true,
    };
}
