using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Farlane.Desktop.Tests;

/// <summary>Runs the game as its own process, the way a player starts it, and reads what it printed.</summary>
public static partial class GameProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>Runs to the end. <paramref name="display"/> null runs with no DISPLAY at all.</summary>
    public static (int Code, string Output) Run(string? display, params string[] args)
    {
        using Process p = Start(display, args);
        return Finish(p);
    }

    /// <summary>Runs to the end with no DISPLAY, the variables in <paramref name="environment"/> set (null: removed), in <paramref name="folder"/>.</summary>
    public static (int Code, string Output) RunIn(string folder, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using Process p = Start(null, args, psi =>
        {
            psi.WorkingDirectory = folder;
            foreach ((string name, string? value) in environment)
            {
                if (value == null)
                {
                    psi.Environment.Remove(name);
                }
                else
                {
                    psi.Environment[name] = value;
                }
            }
        });
        return Finish(p);
    }

    public static Process Start(string? display, params string[] args) => Start(display, args, null);

    private static Process Start(string? display, string[] args, Action<ProcessStartInfo>? setup)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "farlane.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (display == null)
        {
            psi.Environment.Remove("DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }

        setup?.Invoke(psi);
        return Process.Start(psi)!;
    }

    /// <summary>Waits for the end (two minutes at most) and returns the exit code with stdout and stderr.</summary>
    public static (int Code, string Output) Finish(Process p)
    {
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(true);
            // What it printed says how far it got; the pipes close once it is gone.
            string said = Task.WaitAll(new Task[] { err, output }, TimeSpan.FromSeconds(10)) ? (output.Result + err.Result).Trim() : "(its output could not be read)";
            throw new TimeoutException($"the game did not finish in two minutes; it printed: {said}");
        }

        return (p.ExitCode, output.Result + err.Result);
    }

    /// <summary>
    /// Waits until the game has set up its signal handlers: the kernel lists SIGHUP (registered last) among
    /// the caught signals in /proc. A signal sent earlier would kill it before it could save anything.
    /// </summary>
    /// <summary>
    /// Whether this process was started with <paramref name="signal"/> ignored (a shell's background job
    /// ignores SIGINT, for one). A child started from here inherits that, and rightly never hears it.
    /// </summary>
    public static bool IgnoredHere(int signal)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
            {
                return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
            }
        }

        return false;
    }

    public static void WaitForSignalHandlers(Process p)
    {
        const ulong HangUpBit = 1UL << 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Limit && !p.HasExited)
        {
            foreach (string line in File.ReadLines($"/proc/{p.Id}/status"))
            {
                if (line.StartsWith("SigCgt:", StringComparison.Ordinal)
                    && (Convert.ToUInt64(line[7..].Trim(), 16) & HangUpBit) != 0)
                {
                    return;
                }
            }

            Thread.Sleep(20);
        }

        if (!p.HasExited)
        {
            p.Kill(true);
        }

        // A run started with SIGHUP ignored (under nohup) hands that on to the game, which then never catches it.
        throw new TimeoutException(IgnoredHere(1)
            ? "the game never caught SIGHUP: this test run ignores it (started under nohup?), and so does the game it starts"
            : "the game never set up its signal handlers");
    }

    public static void Signal(Process p, int signal)
    {
        if (kill(p.Id, signal) != 0)
        {
            throw new InvalidOperationException($"kill {p.Id} {signal} failed");
        }
    }

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}
