using System.Diagnostics;
using System.Runtime.InteropServices;
using Farlane.Desktop.Checks;

namespace Farlane.Desktop.Tests;

/// <summary>A virtual X display for the window tests, started once per test run when Xvfb is installed.</summary>
public static class Xvfb
{
    private static readonly object Gate = new();
    private static bool _started;
    private static string? _display;
    private static Process? _server;
    private static bool _stopOnExit;

    public static string? Path { get; } = FindOnPath("Xvfb");

    public static bool Installed => Path != null;

    /// <summary>Whether the server this run started is still there.</summary>
    public static bool Running => _server is { HasExited: false };

    /// <summary>The display name (":N") of the running server, or null when none could be started.</summary>
    public static string? DisplayName
    {
        get
        {
            lock (Gate)
            {
                if (!_started)
                {
                    _started = true;
                    _display = Start();
                }

                return _display;
            }
        }
    }

    /// <summary>
    /// The display, checked to take a connection now. One that does not (seen on a machine where many test runs
    /// start and stop servers of their own) is replaced by a fresh server once; null, with the reason, when that
    /// does not answer either. Only the display is asked, never the window library, which would not recover.
    /// </summary>
    public static string? Answering(out string? why)
    {
        lock (Gate)
        {
            string? display = DisplayName;
            if (display == null)
            {
                why = "Xvfb did not start";
                return null;
            }

            if (DisplayCheck.TryOpen(display, out _, out _, out why))
            {
                return display;
            }

            string first = why!;
            Stop();
            _display = Start();
            if (_display != null && DisplayCheck.TryOpen(_display, out _, out _, out why))
            {
                return _display;
            }

            why = $"{first}; a fresh server {(_display == null ? "did not start" : $"on '{_display}' did not answer either: {why}")}";
            return null;
        }
    }

    /// <summary>Points this process's own native environment at the display, for raylib inside the test process.</summary>
    public static void UseInThisProcess(string display)
    {
        if (setenv("DISPLAY", display, 1) != 0)
        {
            throw new InvalidOperationException("setenv DISPLAY failed");
        }

        DisplayOfThisProcess = display;
    }

    /// <summary>
    /// The display raylib in this process is pointed at: the one set natively here (which the runtime's own copy of
    /// the environment does not see), else the environment's.
    /// </summary>
    public static string DisplayOfThisProcess { get; private set; } = Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    /// <summary>How long the server may take to say which display it took.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts the server on a display it picks itself (-displayfd: the first free one, stale locks of servers
    /// that were killed cleared by the server), and waits for the number it writes once it takes connections.
    /// Choosing the number here from the lock files failed on a machine where killed servers had left hundreds of
    /// them behind.
    /// </summary>
    private static string? Start()
    {
        Process? p = StartServer(reset: false, out string? display);
        if (p == null)
        {
            return null;
        }

        if (!_stopOnExit)
        {
            _stopOnExit = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        }

        _server = p;
        return display;
    }

    /// <summary>
    /// Starts a server of its own, with its display name; null when it did not start. The tests' server never
    /// resets (<paramref name="reset"/> false): a server closes down and starts afresh whenever its last client
    /// leaves, refusing connections meanwhile, and between two tests' windows it has no client at all.
    /// </summary>
    public static Process? StartServer(bool reset, out string? display)
    {
        display = null;
        if (Path == null)
        {
            return null;
        }

        var psi = new ProcessStartInfo(Path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }

        if (!reset)
        {
            psi.ArgumentList.Add("-noreset");
        }

        Process p = Process.Start(psi)!;
        // The server is one thread: on a machine with every core busy it took connections too late and the
        // window library's were refused. Ahead of the busy work it keeps up; without the right to raise it,
        // it runs as it is.
        try
        {
            p.PriorityClass = ProcessPriorityClass.High;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
        }

        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        Task<string?> line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(StartLimit) && int.TryParse(line.Result, out int n) && !p.HasExited)
        {
            // Whatever else it writes is read and dropped, so the pipe never fills.
            _ = p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            display = $":{n}";
            return p;
        }

        if (!p.HasExited)
        {
            p.Kill();
        }

        p.Dispose();
        return null;
    }

    private static void Stop()
    {
        Process? p = _server;
        _server = null;
        if (p != null && !p.HasExited)
        {
            p.Kill();
            p.WaitForExit(2000);
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator))
        {
            string f = System.IO.Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(f))
            {
                return f;
            }
        }

        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}

/// <summary>A test that needs a display: skipped where Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "window tests run on Linux under Xvfb";
        }
        else if (!Xvfb.Installed)
        {
            Skip = "Xvfb is not installed (.ci/run installs it)";
        }
    }
}
