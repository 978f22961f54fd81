using System.Runtime.InteropServices;

namespace Brickway.App;

/// <summary>
/// Ctrl+C and a polite kill, heard while this is alive: the first of them is taken over (the process carries on to
/// end cleanly), a second one ends the process at once, as a stuck program should.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration onInterrupt;
    private readonly PosixSignalRegistration onTerminate;
    private int count;

    /// <param name="onSignal">Runs on every signal heard (on the signal's thread).</param>
    public QuitSignals(Action? onSignal = null)
    {
        void Heard(PosixSignalContext context)
        {
            context.Cancel = Interlocked.Increment(ref count) == 1;
            onSignal?.Invoke();
        }

        onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Heard);
        onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Heard);
    }

    /// <summary>A signal has come.</summary>
    public bool Heard => Volatile.Read(ref count) > 0;

    public void Dispose()
    {
        onInterrupt.Dispose();
        onTerminate.Dispose();
    }
}
