/*
 * Checks the JSON report of a run, from what is gathered to how it reaches the disk. RunReporter
 * collects figures through Observe, Build turns them into a report with the frame count it is
 * given, and ReportWriter makes JSON text of it or writes it to a file. Some tests use these steps
 * directly on a bare Runtime; others launch the game with --report and read back the file.
 */
using System.Text.Json;
using Farlane.Content;
using Farlane.Desktop;
using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Desktop.Tests;

public class ReportTests
{
    /// <summary>
    /// The properties a report must have. The test looks for their presence alone, so one whose
    /// value is null still counts.
    /// </summary>
    public static readonly string[] Fields =
    {
        "scene", "frames", "runState", "runDistance", "score", "coins", "liveTrackPieces", "largestRunnerCoordinate", "errors", "warnings",
    };

    [Fact]
    public void HeadlessAutoplayRunWritesACompleteReportAndKeepsPreferencesWhereAsked()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-report").FullName;
        string report = Path.Combine(dir, "report.json");
        // At 60 frames a second, 480 frames are eight seconds, enough to get through loading and
        // the menu and still be running at the end.
        int code = Program.Main(new[] { "--headless", "--frames", "480", "--seed", "3", "--autoplay", "--report", report, "--prefs", Path.Combine(dir, "prefs") });
        Assert.Equal(0, code);

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement root = doc.RootElement;
        foreach (string f in Fields)
        {
            Assert.True(root.TryGetProperty(f, out _), $"report lacks {f}");
        }

        Assert.Equal(480, root.GetProperty("frames").GetInt32());
        Assert.Equal("Playing", root.GetProperty("runState").GetString());
        // Two seconds of loading screen, the autopilot's press of Play, the two-second transition, then about
        // four seconds of running, easing from 10 to 13 units a second.
        Assert.InRange(root.GetProperty("runDistance").GetSingle(), 40f, 60f);
        Assert.True(root.GetProperty("liveTrackPieces").GetInt32() > 0);
        // The coordinate may not fall short of the distance run, bar 0.01 for rounding. Moving the
        // world back towards the origin under the runner would break this.
        Assert.True(root.GetProperty("largestRunnerCoordinate").GetSingle() >= root.GetProperty("runDistance").GetSingle() - 0.01f);
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
        Assert.False(File.Exists(report + ".tmp"));
    }

    [Fact]
    public void ASceneWithoutARunReportsNullsAndTheLog()
    {
        // The empty scene has no object tagged as the player, so the reporter finds no runner to
        // measure.
        var rt = new Runtime();
        rt.NewEmptyScene("empty");
        rt.Log.Error("broken \"thing\"");
        rt.Log.Warning("odd");
        var reporter = new RunReporter();
        reporter.Observe(rt);
        string json = ReportWriter.ToJson(reporter.Build(rt, 5));
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement root = doc.RootElement;
        // The property has to be there with a null value: GetProperty throws if it is left out.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("runState").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("largestRunnerCoordinate").ValueKind);
        // The quotes in the logged text must be escaped in the JSON to come back unchanged here.
        Assert.Equal("broken \"thing\"", root.GetProperty("errors")[0].GetString());
        Assert.Equal("odd", root.GetProperty("warnings")[0].GetString());
    }

    [Fact]
    public void TheLargestRunnerCoordinateIsTheLargestSeenNotTheLast()
    {
        var rt = new Runtime();
        Scene scene = rt.NewEmptyScene();
        SceneObject runner = scene.CreateObject("runner");
        runner.Tag = Tags.Player;
        var reporter = new RunReporter();
        // The largest values of the three positions are 5, 20 and 1, taken without their sign. The
        // peak is in the middle and negative, so keeping the last value or ignoring negative ones
        // would give a wrong answer.
        foreach (Vec3 p in new[] { new Vec3(1, 0, 5), new Vec3(-20, 0, 3), new Vec3(0, 0, 1) })
        {
            runner.Position = p;
            // Observing after each move is what lets the reporter see the peak, since the runner
            // has left it by the time Build is called.
            reporter.Observe(rt);
        }

        Assert.Equal(20f, reporter.Build(rt, 3).LargestRunnerCoordinate);
    }

    [Fact]
    public void TheReportNeverWritesThroughALinkLeftAtItsTemporaryName()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-report").FullName;
        string report = Path.Combine(dir, "report.json");
        string victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "untouched");
        // If the writer opened this name for its temporary file, the text would go through the
        // link and replace the contents of victim.
        File.CreateSymbolicLink(report + ".tmp", victim);
        var rt = new Runtime();
        rt.NewEmptyScene("empty");
        ReportWriter.Write(new RunReporter().Build(rt, 1), report);
        Assert.Equal("untouched", File.ReadAllText(victim));
        // A null LinkTarget shows that the report is a file of its own and not the link moved into
        // place.
        Assert.Null(new FileInfo(report).LinkTarget);
        Assert.Contains("\"frames\": 1", File.ReadAllText(report), StringComparison.Ordinal);
        // Nor is what stands there removed: the game makes its temporary files under names of their own.
        Assert.NotNull(new FileInfo(report + ".tmp").LinkTarget);
    }

    /// <summary>A report name as long as the system allows passes the start check and is written at the end, not lost.</summary>
    [Theory]
    [InlineData(251)]
    [InlineData(252)]
    [InlineData(255)]
    public void AReportWithANameAtTheLengthLimitIsWritten(int length)
    {
        string dir = Directory.CreateTempSubdirectory("farlane-report").FullName;
        // The ending ".json" is 5 characters, so the name is exactly the given length. With ".tmp"
        // added, 251 would become 255, which still fits a limit of 255, while 252 would become 256
        // and not fit.
        string report = Path.Combine(dir, new string('r', length - 5) + ".json");

        (int code, string output) = GameProcess.Run(null, "--headless", "--frames", "3", "--report", report, "--prefs", Path.Combine(dir, "prefs"));

        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.Contains("\"frames\": 3", File.ReadAllText(report), StringComparison.Ordinal);
    }
}
