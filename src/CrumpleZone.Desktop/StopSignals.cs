using System.Runtime.InteropServices;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, a closed terminal, a system shutdown) end the
/// game the way the player's own quit does: the loop stops after its frame and the shutdown saves
/// what is left and folds the save file. A second signal while that runs ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public StopSignals(GameLoop loop)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context => OnSignal(context, loop)));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal; nothing can send it.
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context, GameLoop loop)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return; // the default: the process ends now
        }

        context.Cancel = true;
        Log.Info($"{context.Signal} received: the game quits as if the player had quit.");
        loop.RequestQuit();
    }
}
