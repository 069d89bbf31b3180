namespace Farlane.Desktop;

/// <summary>Raylib crashes inside window creation when there is no display, so the host asks first.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display found; use --headless or run under a display server";

    public static bool HasDisplay(Func<string, string?> getEnv)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        // The window library talks to X11; a Wayland session provides it through DISPLAY as well.
        return !string.IsNullOrWhiteSpace(getEnv("DISPLAY"));
    }
}
