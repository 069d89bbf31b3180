using System.Diagnostics;

namespace Farlane.Desktop;

/// <summary>Opens an outside address in the user's browser: the address goes to the opener as one argument, never through a shell.</summary>
public static class UrlLauncher
{
    public static ProcessStartInfo StartInfo(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(address.AbsoluteUri);
        return psi;
    }

    public static bool Open(Uri address)
    {
        try
        {
            using Process? p = Process.Start(StartInfo(address));
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
