using System.Text.Json;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// CI's whole loop in a window (.ci/window-loop.sh) hands its folder over through FARLANE_LOOP_DIR: the
/// screenshots of the menu, a run and the death screen, the report written at the quit, and the
/// preferences the game saved.
/// </summary>
public class WindowLoopOutputTests
{
    /// <summary>Two pictures of different screens differ in at least this share of their pixels.</summary>
    private const double LeastDifference = 0.10;

    /// <summary>The loop plays about a minute; far fewer frames means the window stopped drawing.</summary>
    private const int LeastFrames = 600;

    private static string Dir => Environment.GetEnvironmentVariable("FARLANE_LOOP_DIR")!;

    [WindowLoopFact]
    public void TheMenuTheRunAndTheDeathScreenAreRealPicturesAndAllDifferent()
    {
        string[] shots = { "menu", "run", "death" };
        foreach (string s in shots)
        {
            SmokeCheck.AssertScreenshotHasContent(Path.Combine(Dir, s + ".png"));
        }

        for (int i = 0; i < shots.Length; i++)
        {
            for (int j = i + 1; j < shots.Length; j++)
            {
                double d = DifferentShare(Path.Combine(Dir, shots[i] + ".png"), Path.Combine(Dir, shots[j] + ".png"));
                Assert.True(d >= LeastDifference, $"{shots[i]} and {shots[j]} differ in only {d:P1} of their pixels");
            }
        }
    }

    /// <summary>The kept run watched from the Runs panel: its replay under the band, then the panel again.</summary>
    [WindowLoopFact]
    public unsafe void TheKeptRunWasWatchedUnderTheReplayBandAndLeftForTheRunsPanel()
    {
        string watch = Path.Combine(Dir, "watch.png");
        string watched = Path.Combine(Dir, "watched.png");
        SmokeCheck.AssertScreenshotHasContent(watch);
        double d = DifferentShare(watch, watched);
        Assert.True(d >= LeastDifference, $"the replay and the Runs panel differ in only {d:P1} of their pixels");

        // The band's dark strip along the bottom, right of its text; on the panel the same spot is not dark.
        Raylib_cs.Image img = Raylib.LoadImage(watch);
        Raylib_cs.Image panel = Raylib.LoadImage(watched);
        try
        {
            Raylib_cs.Color band = Raylib.GetImageColor(img, img.Width - 8, img.Height - 12);
            Raylib_cs.Color there = Raylib.GetImageColor(panel, panel.Width - 8, panel.Height - 12);
            Assert.True(band.R + band.G + band.B < 120, $"no replay band: {band.R},{band.G},{band.B}");
            Assert.False(there.R + there.G + there.B < 120 && there.Equals(band), "the band stayed after leaving the replay");
        }
        finally
        {
            Raylib.UnloadImage(img);
            Raylib.UnloadImage(panel);
        }
    }

    [WindowLoopFact]
    public void TheReportShowsACleanQuitFromTheMenuAfterARun()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Dir, "report.json")));
        JsonElement r = doc.RootElement;
        Assert.Equal("Game", r.GetProperty("scene").GetString());
        Assert.True(r.GetProperty("frames").GetInt32() >= LeastFrames, $"only {r.GetProperty("frames").GetInt32()} frames");
        // Back on the menu the run was left: a fresh runner stands at the start.
        Assert.Equal("Stopped", r.GetProperty("runState").GetString());
        Assert.Equal(0f, r.GetProperty("runDistance").GetSingle());
        Assert.Equal(0, r.GetProperty("score").GetInt32());
        Assert.Equal(0, r.GetProperty("coins").GetInt32());
        Assert.True(r.GetProperty("largestRunnerCoordinate").GetSingle() > 0f, "the runner never moved");
        Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
    }

    [WindowLoopFact]
    public void TheRevivalBoughtBeforehandWasSpentAndTheRunWasKept()
    {
        var prefs = new PreferenceStore(Path.Combine(Dir, "prefs"), null);
        Assert.Equal(0, prefs.GetInt("100unitsBought"));
        Assert.True(prefs.GetFloat("Distance") > 0f, "no best distance saved");
        Assert.True(prefs.GetFloat("Score") > 0f, "no best score saved");
        Assert.True(prefs.GetFloat("MoneyAvailable") >= 5000f, "coins held before the run were lost");
    }

    private static unsafe double DifferentShare(string a, string b)
    {
        Raylib_cs.Image ia = Raylib.LoadImage(a);
        Raylib_cs.Image ib = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            Raylib_cs.Color* pa = Raylib.LoadImageColors(ia);
            Raylib_cs.Color* pb = Raylib.LoadImageColors(ib);
            int n = ia.Width * ia.Height;
            int differ = 0;
            for (int i = 0; i < n; i++)
            {
                if (Math.Abs(pa[i].R - pb[i].R) + Math.Abs(pa[i].G - pb[i].G) + Math.Abs(pa[i].B - pb[i].B) > 24)
                {
                    differ++;
                }
            }

            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
            return differ / (double)n;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}

/// <summary>Runs only in CI's whole loop, which sets FARLANE_LOOP_DIR.</summary>
public sealed class WindowLoopFactAttribute : FactAttribute
{
    public WindowLoopFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("FARLANE_LOOP_DIR") == null)
        {
            Skip = "only in CI's whole loop in a window (set FARLANE_LOOP_DIR)";
        }
    }
}
