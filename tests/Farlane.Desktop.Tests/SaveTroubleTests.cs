using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Game.Common;

namespace Farlane.Desktop.Tests;

/// <summary>
/// A save folder the game cannot write to, or a save folder that is a file: the game says so clearly,
/// plays on with its values in memory, and the file in the way is never overwritten.
/// </summary>
public sealed class SaveTroubleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farlane-trouble").FullName;

    /// <summary>The store's writer may still be retrying and make its folder again while this one goes: try a few times.</summary>
    public void Dispose()
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(_dir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(50);
            }
        }
    }

    [Theory]
    [InlineData("file")]
    [InlineData("unwritable")]
    public void TheGameWarnsPlaysOnAndOverwritesNothing(string kind)
    {
        (string inTheWay, string folder) = Trouble(kind);

        var rt = new Runtime(new RuntimeOptions { Seed = 1, PrefsFolder = folder });
        rt.NewEmptyScene();
        rt.Prefs.SetInt("Coins", 5);
        for (int i = 0; i < 10; i++)
        {
            rt.Frame(1f / 60f);
        }

        Assert.NotEqual(FlushResult.Saved, rt.Prefs.Flush(TimeSpan.FromSeconds(5)));
        for (int i = 0; i < 10; i++)
        {
            rt.Frame(1f / 60f);
        }

        Assert.Equal(5, rt.Prefs.GetInt("Coins"));
        LogEntry said = Assert.Single(rt.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(folder, said.Message, StringComparison.Ordinal);
        Assert.Equal("keep me", File.ReadAllText(inTheWay));
        Assert.Equal(new[] { inTheWay }, Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>The run history in the same folder: each run is kept in memory, each failed write is said once, and nothing in the way is touched.</summary>
    [Theory]
    [InlineData("file")]
    [InlineData("unwritable")]
    public void TheHistoryWarnsKeepsItsRunsInMemoryAndOverwritesNothing(string kind)
    {
        (string inTheWay, string folder) = Trouble(kind);
        var rt = new Runtime(new RuntimeOptions { Seed = 1, PrefsFolder = folder });
        rt.NewEmptyScene();
        RunHistoryStore history = RunHistoryStore.For(rt);

        history.Record(new RunRecord { Distance = 10f, When = "t" }, new Replay { Rules = GameRules.Version, FrameCount = 1, FrameData = new byte[] { 1, 0, 0, 0, 0 } });
        history.Record(new RunRecord { Distance = 20f, When = "t" }, null);
        history.Flush(TimeSpan.FromMinutes(1));

        Assert.Equal(new[] { 10f, 20f }, history.History.Runs.Select(r => r.Distance));
        Assert.NotNull(history.LastError);
        Assert.Equal(3, rt.Log.Count(LogLevel.Error));
        Assert.All(rt.Log.Entries, e => Assert.Contains(folder, e.Message, StringComparison.Ordinal));
        Assert.Equal("keep me", File.ReadAllText(inTheWay));
        Assert.Equal(new[] { inTheWay }, Directory.GetFileSystemEntries(_dir).Where(e => !e.EndsWith("locked", StringComparison.Ordinal)));
    }

    /// <summary>A file that must stay as it is, and the save folder of <paramref name="kind"/>: that file itself, or a folder that cannot be written.</summary>
    private (string InTheWay, string Folder) Trouble(string kind)
    {
        string inTheWay = Path.Combine(_dir, "in-the-way");
        File.WriteAllText(inTheWay, "keep me");
        return (inTheWay, kind == "file" ? inTheWay : Unwritable());
    }

    /// <summary>A folder that takes no new files: one without write permission, or for root (whom permissions do not stop) a process folder.</summary>
    private string Unwritable()
    {
        if (Environment.UserName == "root")
        {
            return "/proc/self";
        }

        string d = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(d);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        return d;
    }
}
