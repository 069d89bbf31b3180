using System.Buffers.Binary;
using Farlane.Desktop.Audio;
using Farlane.Desktop.Checks;
using Farlane.Desktop.Host;
using Farlane.Desktop.Ui;
using Farlane.Engine;

namespace Farlane.Desktop.Tests;

public class PlatformPiecesTests
{
    [Fact]
    public void WavHasAPcmHeaderAndClampedSamples()
    {
        byte[] wav = WavEncoder.Encode(new[] { 0f, 1f, -1f, 2f, float.NaN, 0.5f }, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short S(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0, 16384 }, new[] { S(0), S(1), S(2), S(3), S(4), S(5) });
    }

    [Fact]
    public void TextIsEncodedAgainOnlyWhenItChanges()
    {
        var rt = new Runtime();
        Scene scene = rt.NewEmptyScene();
        SceneObject o = scene.CreateObject("t");
        Text text = o.AddComponent<Text>();
        Button button = o.AddComponent<Button>();
        var cache = new TextCache();

        text.Value = "Größe 1";
        TextCache.Entry e = cache.For(text);
        Assert.Equal("Größe 1"u8.ToArray(), e.Bytes[..e.Length]);
        Assert.Equal(0, e.Bytes[e.Length]);
        for (int i = 0; i < 5; i++)
        {
            cache.For(text);
        }

        Assert.Equal(1, cache.Encodings);
        text.Value = "Größe 1"; // the same text: no new version
        cache.For(text);
        Assert.Equal(1, cache.Encodings);
        text.Value = "a much longer text than before";
        Assert.Equal("a much longer text than before", System.Text.Encoding.UTF8.GetString(cache.For(text).Bytes, 0, cache.For(text).Length));
        Assert.Equal(2, cache.Encodings);

        button.Label = "Play";
        cache.For(button, button.Label);
        cache.For(button, new string("Play".AsSpan())); // equal text in another string object
        Assert.Equal(3, cache.Encodings);
        button.Label = "Pause";
        Assert.Equal(5, cache.For(button, button.Label).Length);
        Assert.Equal(4, cache.Encodings);
    }

    [Fact]
    public void AddressesGoToTheOpenerAsOneArgumentWithoutAShell()
    {
        var uri = new Uri("https://example.org/a page?q=1;rm -rf ~&x=$(id)");
        System.Diagnostics.ProcessStartInfo psi = UrlLauncher.StartInfo(uri, "/usr/bin/xdg-open");
        Assert.False(psi.UseShellExecute);
        Assert.Equal("/usr/bin/xdg-open", psi.FileName);
        Assert.Equal(uri.AbsoluteUri, Assert.Single(psi.ArgumentList));
        Assert.Equal("", psi.Arguments);
    }

    /// <summary>
    /// The opener is looked up only in PATH's full paths: an "xdg-open" left in the folder the game was
    /// started from, or reached through an empty or relative PATH entry, is never run.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("::HERE:HERE/bin", false)]
    [InlineData("FAKE", false)]
    [InlineData("HERE:REAL:FAKE", true)]
    [InlineData(":REAL", true)]
    public void TheOpenerIsFoundThroughFullPathsOnly(string path, bool found)
    {
        string root = Directory.CreateTempSubdirectory("farlane-opener").FullName;
        string here = Directory.CreateDirectory(Path.Combine(root, "here")).FullName;
        string real = Directory.CreateDirectory(Path.Combine(root, "real")).FullName;
        string fake = Directory.CreateDirectory(Path.Combine(root, "fake")).FullName;
        foreach (string dir in new[] { here, Directory.CreateDirectory(Path.Combine(here, "bin")).FullName, real })
        {
            File.WriteAllText(Path.Combine(dir, "xdg-open"), "#!/bin/sh\n");
        }

        // HERE stands for a relative entry that leads from the current folder to one with an opener in it.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, here);
        string? opener = UrlLauncher.Find("xdg-open", path.Replace("HERE", relative).Replace("REAL", real).Replace("FAKE", fake));

        Assert.Equal(found ? Path.Combine(real, "xdg-open") : null, opener);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData(":0", true)]
    public void ADisplayIsNeededForTheWindow(string? display, bool has) =>
        Assert.Equal(has, DisplayCheck.HasDisplay(name => name == "DISPLAY" ? display : null));

    /// <summary>
    /// A server that resets when its last client leaves (as a plain virtual display does) refuses connections while
    /// it starts afresh: the probe's connection, held, keeps it up for the window's connection that follows.
    /// </summary>
    [WindowFact]
    public void TheHeldProbeKeepsAResettingServerUpForTheWindowsConnection()
    {
        using System.Diagnostics.Process server = Xvfb.StartServer(reset: true, out string? display)
            ?? throw new InvalidOperationException("a private virtual display did not start");
        try
        {
            for (int i = 0; i < 200; i++)
            {
                // The previous round's last client left, so the server may be starting afresh: wait until it answers.
                DisplayCheck.Connection? probe = null;
                for (int tries = 0; tries < 2000 && probe == null; tries++)
                {
                    probe = DisplayCheck.Hold(display!, out _, out _, out _);
                    if (probe == null)
                    {
                        Thread.Sleep(5);
                    }
                }

                Assert.True(probe != null, $"the private display {display} never answered");
                using (probe)
                {
                    // As the window library connects: at once, on this thread.
                    nint window = XOpenDisplay(display!);
                    Assert.True(window != 0, $"round {i}: the connection after the probe was refused");
                    _ = XCloseDisplay(window);
                }
            }
        }
        finally
        {
            server.Kill();
            server.WaitForExit(2000);
        }
    }

    [Theory]
    [InlineData(":4242")]
    [InlineData("garbage")]
    public void ADisplayThatCannotBeOpenedIsNamed(string display)
    {
        Assert.False(DisplayCheck.TryOpen(display, out _, out _, out string? error));
        Assert.True(error!.Contains($"'{display}'", StringComparison.Ordinal) || error.Contains("libX11", StringComparison.Ordinal), error);
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
