/*
 * Checks the services a runtime offers beside its scenes: opening web addresses, quality levels,
 * shader globals, the log, sound, and frame time with its physics steps. Each test builds its own
 * runtime, mostly through Fixture, and puts a recorder in place of the outside world where one is
 * reached, such as UrlOpener, the log's Sink or the sound device. Input that is refused leaves the
 * state as it was, and for addresses and quality levels a warning is logged.
 */
namespace Farlane.Engine.Tests;

public class ServiceTests
{
    [Theory]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://example.org/?q=a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf /", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string address, bool opened)
    {
        var f = new Fixture();
        var handed = new List<Uri>();
        // Stands in for the system's browser and reports success, so OpenUrl returns true only for
        // an address that got this far.
        f.Runtime.App.UrlOpener = u =>
        {
            handed.Add(u);
            return true;
        };
        Assert.Equal(opened, f.Runtime.App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, handed.Count);
        Assert.Equal(opened ? 0 : 1, f.Runtime.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void QualityLevelsAndQuit()
    {
        var f = new Fixture();
        AppControl app = f.Runtime.App;
        app.SetQualityLevel(2);
        Assert.Equal(2, app.QualityLevel);
        Assert.Equal(AppControl.QualityNames[2], app.QualityName);
        app.SetQualityLevel(99);
        app.SetQualityLevel(-1);
        // Levels outside the range are ignored rather than clamped: 99 does not become the highest
        // level, nor -1 the lowest.
        Assert.Equal(2, app.QualityLevel);
        Assert.Equal(2, f.Runtime.Log.Count(LogLevel.Warning));

        app.Quit();
        Assert.Equal(0, f.Host.Run(10)); // the host stops once the game asked to quit
    }

    [Fact]
    public void ShaderGlobalsByName()
    {
        var f = new Fixture();
        ShaderGlobals g = f.Runtime.Shader;
        // A name that was never set reads as 0.
        Assert.Equal(0f, g.GetFloat("_Dist"));
        g.SetFloat("_Dist", 2.5f);
        g.SetVector("_QOffset", new Vec4(1, 2, 3, 4));
        Assert.Equal(2.5f, g.GetFloat("_Dist"));
        Assert.Equal(new Vec4(1, 2, 3, 4), g.GetVector("_QOffset"));
        // Floats and vectors are kept apart, so a name set as a float does not exist as a vector.
        Assert.False(g.HasVector("_Dist"));
    }

    [Fact]
    public void LogKeepsLevelsAndFrames()
    {
        var f = new Fixture();
        var echoed = new List<string>();
        f.Runtime.Log.Sink = e => echoed.Add(e.Message);
        f.Frames(2);
        f.Runtime.Log.Info("one");
        f.Runtime.Log.Warning("two");
        f.Runtime.Log.Error("three");
        Assert.True(f.Runtime.Log.Contains(LogLevel.Warning, "two"));
        Assert.False(f.Runtime.Log.Contains(LogLevel.Error, "two"));
        // After frames 0 and 1 have run, the frame count stands at 2, and entries are stamped with
        // it.
        Assert.Equal(2, f.Runtime.Log.Entries[^1].Frame);
        Assert.Equal(new[] { "one", "two", "three" }, echoed);
        Assert.Equal((1, 1), (f.Runtime.Log.WarningCount, f.Runtime.Log.ErrorCount));
    }

    [Fact]
    public void SoundObjectsPlayWhileActive()
    {
        var device = new RecordingSoundDevice();
        var rt = new Runtime(new RuntimeOptions { Sound = device });
        Scene s = rt.NewEmptyScene();
        var clip = new AudioClip("hum", new float[100]);
        SceneObject o = s.CreateObject("o");
        SoundSource src = o.AddComponent(new SoundSource { Clip = clip, Loop = true, PlayOnEnable = true });
        // The object is already active when the component is added, so PlayOnEnable starts the
        // clip without a frame being run.
        Assert.True(src.IsPlaying);
        o.SetActive(false);
        Assert.False(src.IsPlaying);
        o.SetActive(true);
        // Switching the object back on starts the clip afresh, a second play on the device.
        Assert.Equal(2, device.Played.Count);

        src.PlayOneShot(new AudioClip("coin", new float[10]), 0.5f);
        src.Enabled = false;
        src.PlayOneShot(new AudioClip("coin", new float[10]));
        // Muted before it is enabled again; otherwise PlayOnEnable would add a third hum to the
        // list.
        src.Mute = true;
        src.Enabled = true;
        // Neither the one-shot on the disabled source nor the muted restart reached the device.
        Assert.Equal(new[] { "hum", "hum", "coin" }, device.Played.Select(p => p.Clip));
        Assert.Equal(0.5f, device.Played[2].Volume);
    }

    [Fact]
    public void FrameTimeIsClampedAndScaled()
    {
        var f = new Fixture();
        f.Runtime.Frame(5f);
        // A long stall counts as no more than the maximum, and a time that is not a number counts
        // as zero.
        Assert.Equal(TimeState.MaxFrameTime, f.Runtime.Time.DeltaTime);
        f.Runtime.Frame(float.NaN);
        Assert.Equal(0f, f.Runtime.Time.DeltaTime);
        f.Runtime.Time.TimeScale = 2f;
        f.Runtime.Frame(0.1f);
        Assert.Equal(0.2f, f.Runtime.Time.DeltaTime, 5);
        Assert.Equal(0.1f, f.Runtime.Time.UnscaledDeltaTime, 5);
        f.Runtime.Time.TimeScale = -1f;
        // A negative scale is held at 0, so time cannot run backwards.
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
    }

    [Fact]
    public void PhysicsStepsFollowScaledTime()
    {
        var f = new Fixture();
        Probe p = f.Probe(f.Object("o"));
        f.Frames(60); // one second: fifty steps of 0.02 s
        Assert.Equal(50, f.Calls.Count(c => c.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        // Empties the call list so that the second count starts from zero.
        f.Take();
        f.Runtime.Time.TimeScale = 0.5f;
        f.Frames(60);
        // Sixty frames at half speed are 0.5 s of scaled time, or 25 steps of 0.02 s, while
        // updates still come once a frame.
        Assert.Equal(25, f.Calls.Count(c => c.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.Equal(120, p.UpdateCount);
    }
}
