namespace Farlane.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "farlane-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    [Fact]
    public void ValuesKeepTheirTypesAndSurviveANewRuntime()
    {
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        p.SetInt("Coins", 1250);
        p.SetFloat("Volume", 0.75f);
        p.SetFloat("Tiny", 1e-7f);
        p.SetInt("coins", -3); // keys are case-sensitive
        p.SetFloat("Whole", 2f);
        f.Frames(1);
        Assert.True(File.Exists(FilePath));

        var again = new Fixture(_dir);
        PreferenceStore q = again.Runtime.Prefs;
        Assert.Equal(1250, q.GetInt("Coins"));
        Assert.Equal(-3, q.GetInt("coins"));
        Assert.Equal(0.75f, q.GetFloat("Volume"));
        Assert.Equal(1e-7f, q.GetFloat("Tiny"));
        Assert.Equal(2f, q.GetFloat("Whole"));
        // A float stays a float: read as an int it is missing, and the other way round.
        Assert.Equal(0, q.GetInt("Whole"));
        Assert.Equal(0f, q.GetFloat("Coins"));
        Assert.Equal(5, q.Count);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(7, 2.5f)]
    [InlineData(-1, -1f)]
    public void MissingKeysReadTheCallersDefault(int intDefault, float floatDefault)
    {
        var p = new PreferenceStore(_dir, null);
        Assert.Equal(intDefault, p.GetInt("Nothing", intDefault));
        Assert.Equal(floatDefault, p.GetFloat("Nothing", floatDefault));
        Assert.False(p.HasKey("Nothing"));
    }

    [Fact]
    public void OnlyRealChangesCauseASave()
    {
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        f.Frames(3);
        Assert.Equal(0, p.SaveCount);
        Assert.False(File.Exists(FilePath));

        p.SetInt("Best", 10);
        p.SetInt("Best", 11);
        f.Frames(1);
        Assert.Equal(1, p.SaveCount);

        p.SetInt("Best", 11);
        f.Frames(5);
        Assert.Equal(1, p.SaveCount);

        p.SetFloat("Best", 11f); // same number, other type: a change
        f.Frames(1);
        Assert.Equal(2, p.SaveCount);

        p.DeleteKey("Nope");
        f.Frames(1);
        Assert.Equal(2, p.SaveCount);
        p.DeleteKey("Best");
        f.Frames(1);
        Assert.Equal(3, p.SaveCount);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"Coins\": \"many\"}}")]
    [InlineData("{\"ints\": {\"Coins\": 1.5}}")]
    [InlineData("{\"ints\": 4}")]
    [InlineData("{\"floats\": {\"Volume\": null}}")]
    public void BrokenFileIsKeptAsideAndTheGameStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        Assert.Equal(0, p.Count);
        Assert.Equal(5, p.GetInt("Coins", 5));
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged", StringComparison.Ordinal));

        string aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));

        p.SetInt("Coins", 1);
        f.Frames(1);
        Assert.Equal(1, new PreferenceStore(_dir, null).GetInt("Coins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void NonFiniteFloatsRoundTrip()
    {
        var p = new PreferenceStore(_dir, null);
        p.SetFloat("Inf", float.PositiveInfinity);
        p.SetFloat("NaN", float.NaN);
        Assert.True(p.Save());
        var q = new PreferenceStore(_dir, null);
        Assert.Equal(float.PositiveInfinity, q.GetFloat("Inf"));
        Assert.True(float.IsNaN(q.GetFloat("NaN")));
    }

    [Fact]
    public void AFailedSaveLeavesTheOldFileWholeAndTriesAgain()
    {
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        p.SetInt("Coins", 1);
        f.Frames(1);
        string before = File.ReadAllText(FilePath);

        // The temporary file cannot be written: the save fails before the real file is touched.
        Directory.CreateDirectory(FilePath + ".tmp");
        p.SetInt("Coins", 2);
        f.Frames(3);
        Assert.True(p.IsDirty);
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(1, f.Runtime.Log.Count(LogLevel.Error)); // said once, not every frame

        Directory.Delete(FilePath + ".tmp");
        f.Frames(1);
        Assert.False(p.IsDirty);
        Assert.Equal(2, new PreferenceStore(_dir, null).GetInt("Coins"));
    }

    [Fact]
    public void MemoryStoreNeverTouchesTheDisk()
    {
        var f = new Fixture();
        f.Runtime.Prefs.SetInt("A", 1);
        f.Frames(1);
        Assert.Null(f.Runtime.Prefs.FilePath);
        Assert.False(f.Runtime.Prefs.IsDirty);
    }

    [Fact]
    public void DefaultFolderFollowsXdgConfigHome()
    {
        string? saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/farlane", PreferenceStore.DefaultFolder());
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/path");
            Assert.EndsWith(Path.Combine(".config", "farlane"), PreferenceStore.DefaultFolder());
            Assert.True(Path.IsPathRooted(PreferenceStore.DefaultFolder()));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }
}
