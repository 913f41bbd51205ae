using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Awaits a worker task from its start hook, as the damage passes do, and notes where and when it resumed.</summary>
public sealed class Worker : Component
{
    public int MainThreadId;
    public int WorkerThreadId;
    public int ResumedThreadId;
    public long StartFrame;
    public long ResumedFrame = -1;
    public bool FinishedTaskContinuedAtOnce;

    protected internal override async void OnStart()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        StartFrame = Time.FrameCount;

        int finished = await Task.FromResult(1);
        FinishedTaskContinuedAtOnce = finished == 1 && Time.FrameCount == StartFrame && Environment.CurrentManagedThreadId == MainThreadId;

        WorkerThreadId = await Task.Run(() =>
        {
            Thread.Sleep(5);
            return Environment.CurrentManagedThreadId;
        });
        ResumedThreadId = Environment.CurrentManagedThreadId;
        ResumedFrame = Time.FrameCount;
    }
}
