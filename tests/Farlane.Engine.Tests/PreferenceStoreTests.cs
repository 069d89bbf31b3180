using Farlane.Testing;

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
        Saved(f);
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
        Saved(f);
        Assert.Equal(1, p.SaveCount);

        p.SetInt("Best", 11);
        f.Frames(5);
        Saved(f);
        Assert.Equal(1, p.SaveCount);

        p.SetFloat("Best", 11f); // same number, other type: a change
        f.Frames(1);
        Saved(f);
        Assert.Equal(2, p.SaveCount);

        p.DeleteKey("Nope");
        f.Frames(1);
        Saved(f);
        Assert.Equal(2, p.SaveCount);
        p.DeleteKey("Best");
        f.Frames(1);
        Saved(f);
        Assert.Equal(3, p.SaveCount);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// With a spacing, values changed every frame are handed to the writer once a spacing of real time has gone by,
    /// the last ones once it is up although nothing changes then; a save asked for and a scene change do not wait.
    /// </summary>
    [Fact]
    public void SpacedSavesGoOnceTheSpacingIsUpAndASaveAskedForOrASceneChangeDoesNotWait()
    {
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        f.Runtime.Scenes.Add(new SceneDefinition("next", _ => { }));
        p.SaveSpacing = 1f;
        for (int i = 0; i < 150; i++)
        {
            p.SetInt("Coins", i);
            f.Frames(1);
        }

        // The first change at once, then one a second: at 1 s and at 2 s.
        Assert.Equal(3, p.HandCount);
        f.Seconds(1.1f);
        Assert.Equal(4, p.HandCount);
        Saved(f);
        Assert.Equal(149, new PreferenceStore(_dir, null).GetInt("Coins"));

        p.SetInt("Coins", 1000);
        f.Frames(1);
        Assert.Equal(4, p.HandCount);
        p.SaveSoon();
        f.Frames(1);
        Assert.Equal(5, p.HandCount);

        p.SetInt("Coins", 1001);
        f.Runtime.Scenes.LoadScene("next");
        f.Frames(1);
        Assert.Equal(6, p.HandCount);

        // Without a spacing, every frame that changed something.
        p.SaveSpacing = 0f;
        for (int i = 0; i < 10; i++)
        {
            p.SetInt("Coins", i);
            f.Frames(1);
        }

        Assert.Equal(16, p.HandCount);
        Saved(f);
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
        Saved(f);
        Assert.Equal(1, new PreferenceStore(_dir, null).GetInt("Coins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// A damaged file keeps its sound values: they are read, the file is kept aside whole, the warning names
    /// what was dropped, and the next frame writes the sound values to a fresh file.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"coins\":1,\"coins\":2}}", "coins=2", "repeated \"coins\"")]
    [InlineData("{\"ints\":{\"a\":1},\"ints\":{\"b\":2}}", "a=1 b=2", "repeated sections \"ints\"")]
    [InlineData("{\"ints\":{\"a\":1},\"floats\":{\"a\":0.5}}", "a=0.5", "repeated \"a\"")]
    [InlineData("{\"ints\":{\"Best\":5,\"Coins\":\"many\"},\"floats\":{\"Vol\":0.5,\"Bad\":[1]}}", "Best=5 Vol=0.5", "dropped \"Coins\", \"Bad\"")]
    [InlineData("{\"ints\":{\"a\":1,\"b\":1234", "a=1", "dropped \"b\"")]
    [InlineData("{\"ints\":{\"a\":1}} trailing", "a=1", "not valid JSON")]
    [InlineData("{\"ints\":{\"a\":1},\"floats\":7}", "a=1", "dropped \"floats\"")]
    [InlineData("{\"ints\":{\"a\":99999999999,\"b\":3}}", "b=3", "dropped \"a\"")]
    [InlineData("{\"floats\":{\"x\":1e999,\"y\":\"NaN\"}}", "y=NaN", "dropped \"x\"")]
    [InlineData("{\"ints\":{\"ok\":1,\"deep\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}}", "ok=1", "not valid JSON")]
    [InlineData("{\"ints\":{\"a\":1,\"\\ud800\":2,\"b\":3},\"floats\":{\"\\udc00x\":1,\"c\":0.5}}", "a=1 b=3 c=0.5", "dropped \"\\ud800\", \"\\udc00x\"")]
    public void DamagedFileKeepsItsSoundValuesAndNamesWhatWasDropped(string content, string kept, string named)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        Assert.Equal(kept, Describe(p));
        LogEntry warning = Assert.Single(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("damaged", warning.Message, StringComparison.Ordinal);
        Assert.Contains(named, warning.Message, StringComparison.Ordinal);

        string aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        f.Frames(1);
        Saved(f);
        Assert.Equal(kept, Describe(new PreferenceStore(_dir, null)));
    }

    /// <summary>
    /// A value saved under a key in the other type than the game reads it (a hand-edited float "TotalCoins") is no
    /// damage: it is ignored, said once in one line naming the key, and kept as it is, in the store and the file.
    /// </summary>
    [Fact]
    public void AValueOfTheWrongTypeIsIgnoredSaidOnceAndKept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"ints\":{\"Score\":500},\"floats\":{\"TotalCoins\":12.5}}");
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        Assert.Equal(0, p.ReadInt("TotalCoins"));
        Assert.Equal(0, p.ReadInt("TotalCoins"));
        Assert.Equal(0f, p.ReadFloat("Score"));
        Assert.Equal(12.5f, p.GetFloat("TotalCoins"));

        LogEntry[] warnings = f.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("\"TotalCoins\" holds 12.5", warnings[0].Message, StringComparison.Ordinal);
        Assert.Contains("\"Score\" holds 500", warnings[1].Message, StringComparison.Ordinal);
        Assert.All(warnings, w => Assert.Contains("ignored", w.Message, StringComparison.Ordinal));
        Assert.All(warnings, w => Assert.Contains("the file keeps it", w.Message, StringComparison.Ordinal));
        Assert.DoesNotContain('\n', warnings[0].Message);
        Assert.Empty(Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*"));

        p.SetInt("Other", 1);
        f.Frames(1);
        Saved(f);
        var again = new PreferenceStore(_dir, null);
        Assert.Equal(12.5f, again.GetFloat("TotalCoins"));
        Assert.Equal(500, again.GetInt("Score"));
    }

    /// <summary>
    /// A key that is no text at all (a byte that is no UTF-8) is dropped alone, named as far as it can be;
    /// a byte order mark, which some editors add, is no damage.
    /// </summary>
    [Theory]
    [InlineData(false, "Coins=1234 Zone=2")]
    [InlineData(true, "Bought=1 Coins=1234 Zone=2")]
    public void AKeyThatIsNoTextDropsAloneAndAByteOrderMarkIsRead(bool bom, string kept)
    {
        Directory.CreateDirectory(_dir);
        byte[] content = bom
            ? [0xEF, 0xBB, 0xBF, .. "{\"ints\":{\"Coins\":1234,\"Bought\":1,\"Zone\":2}}"u8]
            : [.. "{\"ints\":{\"Coins\":1234,\"B"u8, 0xFF, .. "d\":1,\"Zone\":2}}"u8];
        File.WriteAllBytes(FilePath, content);
        var f = new Fixture(_dir);

        Assert.Equal(kept, Describe(f.Runtime.Prefs));
        if (bom)
        {
            Assert.Empty(f.Runtime.Log.Entries);
            Assert.Empty(Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*"));
            return;
        }

        LogEntry warning = Assert.Single(f.Runtime.Log.Entries);
        Assert.Contains("dropped \"B\uFFFDd\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains("kept 2 sound values", warning.Message, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*"))));
    }

    /// <summary>Only a regular file of a sane size is read: a pipe, a device, a folder, a link to nothing or a huge file is kept aside at once.</summary>
    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("device", "not a regular file")]
    [InlineData("folder", "a folder")]
    [InlineData("dangling", "a link that leads to no file")]
    [InlineData("folder link", "a folder")]
    [InlineData("huge", "more than the")]
    public async Task WhatIsNotARegularFileIsKeptAsideAndTheGameStartsAtOnce(string kind, string reason)
    {
        Directory.CreateDirectory(_dir);
        OddFile.Make(kind, FilePath, SafeFile.MaxBytes + 1L);

        // Opening a pipe or reading a device would never return: the load must finish on its own.
        Fixture f = await Task.Run(() => new Fixture(_dir)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(0, f.Runtime.Prefs.Count);
        LogEntry warning = Assert.Single(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(_dir, PreferenceStore.FileName + ".broken-*"));

        f.Runtime.Prefs.SetInt("Coins", 3);
        f.Frames(1);
        Saved(f);
        Assert.Equal("file", PathKindOf(FilePath));
        Assert.Equal(3, new PreferenceStore(_dir, null).GetInt("Coins"));
    }

    /// <summary>A linked prefs.json is read through the link and saved through it: one file, never two diverging copies.</summary>
    [Fact]
    public void ALinkedFileIsReadAndWrittenThroughTheLink()
    {
        string elsewhere = Path.Combine(_dir, "dotfiles");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "farlane.json");
        File.WriteAllText(target, "{\"ints\":{\"Coins\":7}}");
        Directory.CreateDirectory(_dir);
        File.CreateSymbolicLink(FilePath, target);
        // A link planted at the temporary name is not followed either.
        string victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "untouched");
        File.CreateSymbolicLink(target + ".tmp", victim);

        var f = new Fixture(_dir);
        Assert.Equal(7, f.Runtime.Prefs.GetInt("Coins"));
        f.Runtime.Prefs.SetInt("Coins", 8);
        f.Frames(1);
        Saved(f);

        Assert.Equal("link", PathKindOf(FilePath));
        Assert.Equal(8, new PreferenceStore(_dir, null).GetInt("Coins"));
        Assert.Contains("\"Coins\": 8", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.Equal("untouched", File.ReadAllText(victim));
        // Nor is it removed: the game removes only files it made, under names nobody else uses.
        Assert.Equal("link", PathKindOf(target + ".tmp"));
        Assert.Empty(f.Runtime.Log.Entries);
    }

    /// <summary>Waits for the writer: the frames hand the values over, the disk gets them a moment later.</summary>
    private static void Saved(Fixture f) => Assert.Equal(FlushResult.Saved, f.Runtime.Prefs.Flush());

    private static string PathKindOf(string path) =>
        new FileInfo(path).LinkTarget != null ? "link" : File.Exists(path) ? "file" : Directory.Exists(path) ? "folder" : "none";

    /// <summary>The store's values as "key=value" in key order, for comparing with a table row.</summary>
    private static string Describe(PreferenceStore p)
    {
        var parts = new List<string>();
        foreach (string k in new[] { "a", "b", "coins", "Best", "Vol", "ok", "y", "Bought", "c", "Coins", "Zone" })
        {
            if (p.HasKey(k))
            {
                parts.Add(p.GetFloat(k, float.MinValue) is float v && v != float.MinValue
                    ? $"{k}={v.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
                    : $"{k}={p.GetInt(k)}");
            }
        }

        Assert.Equal(parts.Count, p.Count);
        return string.Join(' ', parts);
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
        Saved(f);
        string before = File.ReadAllText(FilePath);

        // The disk refuses the write (full, say): the save fails before the real file is touched.
        bool failing = true;
        p.BeforeWrite = () =>
        {
            if (Volatile.Read(ref failing))
            {
                throw new IOException("no space left on the device");
            }
        };
        p.SetInt("Coins", 2);
        f.Frames(1);
        Assert.Equal(FlushResult.Failed, p.Flush());
        f.Frames(3);
        Assert.True(p.IsDirty);
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(1, f.Runtime.Log.Count(LogLevel.Error)); // said once, not every frame

        Volatile.Write(ref failing, false);
        f.Frames(1);
        Saved(f);
        Assert.False(p.IsDirty);
        Assert.Equal(2, new PreferenceStore(_dir, null).GetInt("Coins"));
    }

    /// <summary>
    /// The game ends while a try that will fail is still on the disk, and the disk is back by then: the flush
    /// does not take that earlier failure for its own answer, it writes the values once more.
    /// </summary>
    [Fact]
    public void AFlushDuringAFailingTryWritesAgainOnceTheDiskIsBack()
    {
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        bool failing = true;
        using var entered = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        p.BeforeWrite = () =>
        {
            bool fail = Volatile.Read(ref failing);
            entered.Set();
            if (fail)
            {
                Assert.True(release.Wait(TimeSpan.FromSeconds(30)));
                throw new IOException("no space left on the device");
            }
        };
        p.SetInt("Coins", 3);
        f.Frames(1);
        Assert.True(entered.Wait(TimeSpan.FromSeconds(30)));
        Volatile.Write(ref failing, false);
        // The held try is let go as the flush begins to wait for it.
        _ = Task.Run(release.Set);

        Saved(f);
        Assert.Equal(3, new PreferenceStore(_dir, null).GetInt("Coins"));
    }

    /// <summary>
    /// The disk is held still while values change every frame: the frames run on (they never wait for the
    /// disk), reads see each new value at once, the writes collapse into the newest, and once the disk
    /// answers the file holds the last values.
    /// </summary>
    [Fact]
    public void FramesNeverWaitForTheDiskAndTheFileEndsWithTheLastValues()
    {
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        using var disk = new ManualResetEventSlim(false);
        int writes = 0;
        bool stuck = false;
        p.BeforeWrite = () =>
        {
            Interlocked.Increment(ref writes);
            // The disk answers only once the frames are done: a game thread that waited for it would hold
            // here until this gives up, and the test fails on that.
            if (!disk.Wait(TimeSpan.FromSeconds(10)))
            {
                Volatile.Write(ref stuck, true);
                disk.Set();
            }
        };

        const int Frames = 300;
        for (int i = 1; i <= Frames; i++)
        {
            p.SetInt("TotalCoins", i);
            p.SetFloat("Distance", i * 0.5f);
            f.Frames(1);
            Assert.Equal(i, p.GetInt("TotalCoins"));
        }

        Assert.Equal(Frames, f.Runtime.Time.FrameCount);
        Assert.InRange(Volatile.Read(ref writes), 0, 1); // the one under way; every later snapshot waits as one
        Assert.True(p.IsDirty);
        Assert.Equal(FlushResult.TimedOut, p.Flush(TimeSpan.FromMilliseconds(20)));

        disk.Set();
        Assert.Equal(FlushResult.Saved, p.Flush());
        Assert.False(Volatile.Read(ref stuck));
        Assert.InRange(Volatile.Read(ref writes), 1, 2);
        var again = new PreferenceStore(_dir, null);
        Assert.Equal(Frames, again.GetInt("TotalCoins"));
        Assert.Equal(Frames * 0.5f, again.GetFloat("Distance"));
    }

    /// <summary>A failing disk is retried with the newest values: what changed while it failed is what lands once it works.</summary>
    [Fact]
    public void AFailedWriteIsRetriedWithTheNewestValues()
    {
        var f = new Fixture(_dir);
        PreferenceStore p = f.Runtime.Prefs;
        bool failing = true;
        p.BeforeWrite = () =>
        {
            if (Volatile.Read(ref failing))
            {
                throw new IOException("no space left on the device");
            }
        };
        p.SetInt("Coins", 1);
        f.Frames(1);
        Assert.Equal(FlushResult.Failed, p.Flush());
        Assert.NotNull(p.LastSaveError);
        p.SetInt("Coins", 2);
        f.Frames(2);
        Assert.Equal(FlushResult.Failed, p.Flush());
        Assert.Equal(1, f.Runtime.Log.Count(LogLevel.Error));

        Volatile.Write(ref failing, false);
        Assert.Equal(FlushResult.Saved, p.Flush());
        Assert.Null(p.LastSaveError);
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
