using System.Diagnostics;

namespace Farlane.Desktop.Host;

/// <summary>
/// Opens an outside address in the user's browser: the address goes to the opener as one argument, never
/// through a shell, and the opener is found by its full path, through the folders of PATH that are full
/// paths themselves, never in the folder the game was started from (where anyone could leave an
/// "xdg-open" of their own).
/// </summary>
public static class UrlLauncher
{
    /// <summary>The opener's full path on this system, or null when there is none.</summary>
    public static string? Opener() =>
        OperatingSystem.IsWindows() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe")
        : OperatingSystem.IsMacOS() ? "/usr/bin/open"
        : Find("xdg-open", Environment.GetEnvironmentVariable("PATH"));

    /// <summary>
    /// <paramref name="name"/> in the first folder of <paramref name="pathVariable"/> that has it as a file;
    /// empty and relative entries (which name the current folder) are passed over. Null when none has it.
    /// </summary>
    public static string? Find(string name, string? pathVariable)
    {
        foreach (string dir in (pathVariable ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir))
            {
                continue;
            }

            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public static ProcessStartInfo StartInfo(Uri address, string opener)
    {
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(address.AbsoluteUri);
        return psi;
    }

    public static bool Open(Uri address)
    {
        string? opener = Opener();
        if (opener == null)
        {
            return false;
        }

        try
        {
            using Process? p = Process.Start(StartInfo(address, opener));
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
