/*
 * Judges the files a window run leaves behind: the screenshot must hold a varied picture, and the
 * JSON report must have its fields, the expected frame count and no errors. SmokeOutputTests takes
 * both paths from environment variables and hands them to SmokeCheck, whose failed assertions fail
 * the test. SmokeFilesFactAttribute decides beforehand whether that test runs, so the test reads
 * the two paths without null checks of its own.
 */
using System.Text.Json;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>Checks of a window run's screenshot and report, shared by the window tests and CI's smoke run.</summary>
public static unsafe class SmokeCheck
{
    public static void AssertScreenshotHasContent(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        Raylib_cs.Image img = Raylib.LoadImage(png);
        Assert.True(img.Width >= 320 && img.Height >= 240, $"screenshot is {img.Width}x{img.Height}");
        try
        {
            Color* px = Raylib.LoadImageColors(img);
            var distinct = new HashSet<int>();
            for (int i = 0; i < img.Width * img.Height; i++)
            {
                // Packs red, green and blue into one int and leaves alpha out, so (1, 2, 3)
                // becomes 66051 and pixels that differ only in alpha count as one colour.
                distinct.Add(px[i].R << 16 | px[i].G << 8 | px[i].B);
            }

            Raylib.UnloadImageColors(px);
            // A blank, black or single-colour frame has a handful; the lit, fogged road has thousands.
            Assert.True(distinct.Count > 500, $"only {distinct.Count} distinct colours in {png}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public static void AssertReportComplete(string path, int frames)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = doc.RootElement;
        // This loop asks only that a field is present, so one holding null passes it.
        foreach (string f in ReportTests.Fields)
        {
            Assert.True(root.TryGetProperty(f, out _), $"report lacks {f}");
        }

        Assert.Equal(frames, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
    }
}

/// <summary>CI's smoke run hands its files over through FARLANE_SMOKE_SCREENSHOT and FARLANE_SMOKE_REPORT.</summary>
public class SmokeOutputTests
{
    [SmokeFilesFact]
    public void SmokeRunOutputIsARealPictureAndACompleteReport()
    {
        SmokeCheck.AssertScreenshotHasContent(Environment.GetEnvironmentVariable("FARLANE_SMOKE_SCREENSHOT")!);
        SmokeCheck.AssertReportComplete(Environment.GetEnvironmentVariable("FARLANE_SMOKE_REPORT")!, int.Parse(Environment.GetEnvironmentVariable("FARLANE_SMOKE_FRAMES") ?? "120", System.Globalization.CultureInfo.InvariantCulture));
    }
}

public sealed class SmokeFilesFactAttribute : FactAttribute
{
    public SmokeFilesFactAttribute()
    {
        // Either path missing skips the test; the frame count is not asked for, since the test
        // falls back to 120 without it.
        if (Environment.GetEnvironmentVariable("FARLANE_SMOKE_SCREENSHOT") == null || Environment.GetEnvironmentVariable("FARLANE_SMOKE_REPORT") == null)
        {
            Skip = "only in CI's window smoke run (set FARLANE_SMOKE_SCREENSHOT and FARLANE_SMOKE_REPORT)";
        }
    }
}
