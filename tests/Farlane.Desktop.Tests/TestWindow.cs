using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Farlane.Desktop.Checks;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// Opening the raylib window of a test in this process. A window that does not open fails its test at once,
/// with what the window library said: raylib's frame calls on a window that never opened wait on a timer that
/// never started, so a test that went on would hang until the run's hang limit and be blamed on another test.
/// </summary>
internal static class TestWindow
{
    private static readonly List<string> Said = new();

    /// <summary>Opens a window of this size titled "Farlane test", or throws saying why it did not open.</summary>
    public static unsafe void Open(int width, int height)
    {
        // A display that is not there crashes the window library instead of failing its window; it is asked first.
        string display = Xvfb.DisplayOfThisProcess;
        using DisplayCheck.Connection? probe = DisplayCheck.Hold(display, out _, out _, out string? unreachable);
        if (probe == null)
        {
            throw new InvalidOperationException(
                $"the test window ({width}x{height}) did not open: {unreachable} (the virtual display {(Xvfb.Running ? "is running" : "is not running")})");
        }

        lock (Said)
        {
            Said.Clear();
        }

        // The library's warnings say why a window did not open; they are gathered while it opens, then left unsaid.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Gather);
        try
        {
            Raylib.InitWindow(width, height, "Farlane test");
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }

        if (!Raylib.IsWindowReady())
        {
            string said;
            lock (Said)
            {
                said = Said.Count == 0 ? "the window library said nothing" : string.Join("; ", Said);
            }

            throw new InvalidOperationException(
                $"the test window ({width}x{height}) did not open on display '{display}' " +
                $"(the virtual display {(Xvfb.Running ? "is running" : "is not running")}): {said}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Gather(int level, sbyte* text, sbyte* args)
    {
        if (level >= (int)TraceLogLevel.Warning)
        {
            string line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            lock (Said)
            {
                Said.Add(line);
            }
        }
    }
}
