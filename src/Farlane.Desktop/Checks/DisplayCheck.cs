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
        screenWidth = 0;
        screenHeight = 0;
        error = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        Task<(bool Opened, int W, int H)> probe;
        try
        {
            probe = Task.Run(() => Probe(display));
            if (!probe.Wait(OpenTimeout))
            {
                error = $"display '{display}' did not answer within {OpenTimeout.TotalSeconds:0} s; use --headless or run under a display server";
                return false;
            }
        }
        catch (AggregateException e) when (e.InnerException is DllNotFoundException)
        {
            error = $"the window needs the X11 library ({X11Library}), which is not installed; use --headless";
            return false;
        }

        (bool opened, screenWidth, screenHeight) = probe.Result;
        if (!opened)
        {
            error = $"cannot open display '{display}' (no X server answers there, or it refused the connection); use --headless or run under a display server";
        }

        return opened;
    }

    private static (bool Opened, int W, int H) Probe(string display)
    {
        nint d = XOpenDisplay(display);
        if (d == 0)
        {
            return (false, 0, 0);
        }

        try
        {
            int screen = XDefaultScreen(d);
            return (true, XDisplayWidth(d, screen), XDisplayHeight(d, screen));
        }
        finally
        {
            // The probe has learnt what it needed; what closing answers changes nothing.
            _ = XCloseDisplay(d);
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
