using System.Runtime.InteropServices;

namespace Farlane.Desktop.Window;

/// <summary>
/// Keeps the screen awake while the game says it must not sleep (during play nobody touches the mouse or
/// keyboard for minutes on end). The core X library has no "inhibit" call, so while sleep is not allowed
/// the host resets the screen saver's idle timer, as input would, every <see cref="Interval"/>; once sleep is
/// allowed again it simply stops, and the desktop's own timer takes over.
/// </summary>
public sealed partial class ScreenAwake : IDisposable
{
    /// <summary>Far shorter than any screen saver or power-saving delay a desktop offers (a minute at least).</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(20);

    private const string X11Library = "libX11.so.6";

    private readonly Action _reset;
    private readonly Action? _close;
    private TimeSpan? _lastReset;

    /// <summary>A keeper that calls <paramref name="reset"/> when the idle timer is due to be reset.</summary>
    public ScreenAwake(Action reset, Action? close = null)
    {
        _reset = reset;
        _close = close;
    }

    /// <summary>How many times the idle timer was reset.</summary>
    public int Resets { get; private set; }

    /// <summary>
    /// The keeper for this desktop: its own connection to the X display the window is on, or one that does
    /// nothing where there is none (another system, or no X library).
    /// </summary>
    public static ScreenAwake ForThisDesktop()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new ScreenAwake(() => { });
        }

        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0)
            {
                return new ScreenAwake(() => { });
            }

            return new ScreenAwake(
                () =>
                {
                    _ = XResetScreenSaver(display);
                    _ = XFlush(display);
                },
                () => _ = XCloseDisplay(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new ScreenAwake(() => { });
        }
    }

    /// <summary>Once a frame: resets the idle timer now and then while <paramref name="sleepAllowed"/> is false.</summary>
    public void Update(bool sleepAllowed, TimeSpan now)
    {
        if (sleepAllowed)
        {
            _lastReset = null;
            return;
        }

        if (_lastReset is { } last && now - last < Interval)
        {
            return;
        }

        _lastReset = now;
        Resets++;
        _reset();
    }

    public void Dispose() => _close?.Invoke();

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? displayName);

    [LibraryImport(X11Library)]
    private static partial int XResetScreenSaver(nint display);

    [LibraryImport(X11Library)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(nint display);
}
