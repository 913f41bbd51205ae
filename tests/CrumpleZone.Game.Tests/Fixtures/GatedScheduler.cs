namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>
/// Worker tasks handed to this scheduler wait at a gate until the test lets one through; it then
/// runs on the test's thread, so a test picks the order in which worker tasks finish.
/// </summary>
internal sealed class GatedScheduler : TaskScheduler
{
    private readonly List<Task> _waiting = new();

    public int Waiting => _waiting.Count;

    /// <summary>Runs the worker task that reached the gate last; false when none waits.</summary>
    public bool RunNewest()
    {
        if (_waiting.Count == 0)
        {
            return false;
        }

        var task = _waiting[^1];
        _waiting.RemoveAt(_waiting.Count - 1);
        TryExecuteTask(task);
        return true;
    }

    protected override void QueueTask(Task task) => _waiting.Add(task);

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks() => _waiting.ToArray();
}
