/*
 * Compares the files under packaging/linux with what the program generates and expects: the stored
 * PNG against the window icon's bytes, the icon's raw pixels, and the lines of the desktop entry.
 */
using Farlane.Desktop.Window;

namespace Farlane.Desktop.Tests;

public class PackagingTests
{
    /// <summary>
    /// The compiler fills in this source file's path, and two folders up from its own is the root,
    /// so the sources must still be where they were built.
    /// </summary>
    private static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    /// <summary>The desktop entry's PNG is the window's icon; FARLANE_WRITE_ICON=1 writes it again after the picture changed.</summary>
    [Fact]
    public void TheDesktopEntryIconIsThePictureTheWindowGets()
    {
        string png = Path.Combine(Repo(), "packaging", "linux", "farlane.png");
        if (Environment.GetEnvironmentVariable("FARLANE_WRITE_ICON") == "1")
        {
            File.WriteAllBytes(png, WindowIcon.Png());
        }

        Assert.Equal(WindowIcon.Png(), File.ReadAllBytes(png));
    }

    [Fact]
    public void TheIconIsAnOpaquePictureWithRoundedCorners()
    {
        byte[] rgba = WindowIcon.Pixels();
        Assert.Equal(WindowIcon.Size * WindowIcon.Size * 4, rgba.Length);
        Assert.Equal(0, rgba[3]);
        // Row times width plus column, four bytes each: a size of 64 would give (32 * 64 + 32) * 4
        // = 8320, with alpha three bytes on.
        int centre = ((WindowIcon.Size / 2 * WindowIcon.Size) + (WindowIcon.Size / 2)) * 4;
        Assert.Equal(255, rgba[centre + 3]);
        Assert.True(rgba.Where((_, i) => i % 4 == 0).Distinct().Count() >= 4, "a picture, not a plain square");
    }

    [Fact]
    public void TheDesktopEntryStartsTheGameWithItsIcon()
    {
        // Whole lines are compared, so an Exec line with arguments added would fail.
        string[] lines = File.ReadAllLines(Path.Combine(Repo(), "packaging", "linux", "farlane.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Exec=farlane", lines);
        Assert.Contains("Icon=farlane", lines);
    }
}
