using System.Runtime.InteropServices;

namespace Farlane.Headless;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP end the game the way quitting does: the frame under way finishes, the
/// preferences are saved and the report is written, and the exit code is the conventional 128 + the
/// signal's number. A second signal while that is under way ends the program at once.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _signal;

    public ExitSignals()
    {
        // SIGHUP last: once it is caught, all three are (a test waits for that).
        foreach (PosixSignal s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(s, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal; the others still count.
            }
        }
    }

    /// <summary>The number of the signal received (2, 15 or 1), or 0 while none was.</summary>
    public int Received => Volatile.Read(ref _signal);

    /// <summary>
    /// The exit code: 1 when something was not saved (that matters most), else 130 for SIGINT, 143 for
    /// SIGTERM, 129 for SIGHUP, and 0 when no signal came.
    /// </summary>
    public int ExitCode(bool saved) => !saved ? 1 : Received == 0 ? 0 : 128 + Received;

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        PosixSignal.SIGTERM => 15,
        _ => (int)signal,
    };

    private void OnSignal(PosixSignalContext context)
    {
        // The first one asks the loop to finish; a second is left to end the process.
        context.Cancel = Interlocked.CompareExchange(ref _signal, Number(context.Signal), 0) == 0;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations)
        {
            r.Dispose();
        }

        _registrations.Clear();
    }
}
