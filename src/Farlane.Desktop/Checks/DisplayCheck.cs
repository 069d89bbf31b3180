using System.Runtime.InteropServices;

namespace Farlane.Desktop.Checks;

/// <summary>
/// Raylib crashes inside window creation when there is no display, or when DISPLAY names one that cannot be
/// opened, so the host asks first: is DISPLAY set, and does a short connection to that X server succeed?
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display found; use --headless or run under a display server";

    private const string X11Library = "libX11.so.6";

    /// <summary>An X server that does not answer (a remote one, say) must not hold the start for long.</summary>
    private static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(5);

    public static bool HasDisplay(Func<string, string?> getEnv)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        // The window library talks to X11; a Wayland session provides it through DISPLAY as well.
        return !string.IsNullOrWhiteSpace(getEnv("DISPLAY"));
    }

    /// <summary>
    /// Opens and closes a connection to <paramref name="display"/>. On success gives the size of its screen;
    /// otherwise <paramref name="error"/> says in one line which display failed.
    /// </summary>
    public static bool TryOpen(string display, out int screenWidth, out int screenHeight, out string? error)
    {
        using Connection? held = Hold(display, out screenWidth, out screenHeight, out error);
        return held != null;
    }

    /// <summary>
    /// As <see cref="TryOpen"/>, but the connection stays open until the result is disposed. An X server whose
    /// last client leaves closes down and starts afresh, refusing connections meanwhile (a busy machine's virtual
    /// display refused three in ten that way); a window opened just after a probe that had closed would find the
    /// door shut, and the window library does not recover from that. Held while the window opens, the probe
    /// keeps the server up. Null when the display cannot be opened.
    /// </summary>
    public static Connection? Hold(string display, out int screenWidth, out int screenHeight, out string? error)
    {
        screenWidth = 0;
        screenHeight = 0;
        error = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new Connection(0);
        }

        Task<(nint Display, int W, int H)> probe;
        try
        {
            probe = Task.Run(() => Probe(display));
            if (!probe.Wait(OpenTimeout))
            {
                // A connection that opens after all is closed as it comes, not kept by nobody.
                _ = probe.ContinueWith(t => new Connection(t.Result.Display).Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
                error = $"display '{display}' did not answer within {OpenTimeout.TotalSeconds:0} s; use --headless or run under a display server";
                return null;
            }
        }
        catch (AggregateException e) when (e.InnerException is DllNotFoundException)
        {
            error = $"the window needs the X11 library ({X11Library}), which is not installed; use --headless";
            return null;
        }

        (nint d, screenWidth, screenHeight) = probe.Result;
        if (d == 0)
        {
            error = $"cannot open display '{display}' (no X server answers there, or it refused the connection); use --headless or run under a display server";
            return null;
        }

        return new Connection(d);
    }

    private static (nint Display, int W, int H) Probe(string display)
    {
        nint d = XOpenDisplay(display);
        if (d == 0)
        {
            return (0, 0, 0);
        }

        int screen = XDefaultScreen(d);
        return (d, XDisplayWidth(d, screen), XDisplayHeight(d, screen));
    }

    /// <summary>An open connection to an X server, closed once on dispose.</summary>
    public sealed class Connection : IDisposable
    {
        private nint _display;

        internal Connection(nint display) => _display = display;

        public void Dispose()
        {
            nint d = Interlocked.Exchange(ref _display, 0);
            if (d != 0)
            {
                // What closing answers changes nothing: the connection has done its work.
                _ = XCloseDisplay(d);
            }
        }
    }

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string displayName);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11Library)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11Library)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(X11Library)]
    private static partial int XDisplayHeight(nint display, int screen);
}
