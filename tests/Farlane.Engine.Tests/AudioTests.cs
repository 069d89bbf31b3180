/*
 * Checks what reaches the sound device when a SoundSource plays, restarts, is muted or is switched
 * off. Source builds a runtime around a recording device, whose Played list grows by one for each
 * start and keeps the volume it was given. NoDevice reports itself unavailable and counts the
 * calls that still get through to Play.
 */
namespace Farlane.Engine.Tests;

/// <summary>How loud a source plays, what restarting and muting it does, and a game without a sound device.</summary>
public class AudioTests
{
    private sealed class NoDevice : ISoundDevice
    {
        public int Plays { get; private set; }

        /// <summary>
        /// Only this property reports the missing device: Play would hand out a voice and IsPlaying
        /// would say true, so silence in the test must come from the engine asking here.
        /// </summary>
        public bool Available => false;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Plays++;
            return 1;
        }

        public void Stop(int voice)
        {
        }

        public bool IsPlaying(int voice) => true;

        public void SetVolume(int voice, float volume)
        {
        }

        public void Update()
        {
        }
    }

    private static (Runtime Rt, RecordingSoundDevice Device, SoundSource Source) Source(float volume = 1f)
    {
        var device = new RecordingSoundDevice();
        var rt = new Runtime(new RuntimeOptions { Sound = device });
        Scene s = rt.NewEmptyScene();
        SoundSource src = s.CreateObject("speaker").AddComponent(new SoundSource { Volume = volume });
        return (rt, device, src);
    }

    /// <summary>A one-shot plays at its own volume times the source's, kept between 0 and 1, times the master volume.</summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 0.4f, 0.4f)]
    [InlineData(2f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, -1f, 1f, 0f)]
    [InlineData(0.8f, 0.5f, 0.5f, 0.2f)]
    public void AClipPlaysAtItsVolumeTimesTheSourcesKeptWithinOneTimesTheMasterVolume(float source, float clip, float master, float heard)
    {
        (Runtime rt, RecordingSoundDevice device, SoundSource src) = Source(source);
        rt.Sound.MasterVolume = master;

        src.PlayOneShot(new AudioClip("coin", new float[4]), clip);

        // The limit applies before the master volume: 2 times 1 is cut to 1, then halved to 0.5,
        // where limiting last would give 1. A clip volume of -1 is raised to 0.
        Assert.Equal(heard, Assert.Single(device.Played).Volume, 5);
    }

    [Fact]
    public void PlayingAgainRestartsTheSourcesVoiceAndMutedOrEmptyItPlaysNothing()
    {
        (Runtime _, RecordingSoundDevice device, SoundSource src) = Source();
        // Without a clip, Play does nothing and does not throw.
        src.Play();
        Assert.Empty(device.Played);

        src.Clip = new AudioClip("hum", new float[4]);
        src.Loop = true;
        src.Play();
        src.Play();
        // Played counts starts, not voices still sounding, so the restart shows as a second entry.
        Assert.Equal(2, device.Played.Count);
        Assert.True(src.IsPlaying);

        src.Stop();
        Assert.False(src.IsPlaying);

        // Muted, a play stops what played and starts nothing; one-shots are silent too.
        src.Play();
        src.Mute = true;
        src.Play();
        src.PlayOneShot(new AudioClip("coin", new float[4]));
        Assert.False(src.IsPlaying);
        // The third start is the play just before muting; neither call made while muted adds one.
        Assert.Equal(3, device.Played.Count);

        // Switched off, a source plays nothing and a looping one stops.
        src.Mute = false;
        src.Play();
        Assert.True(src.IsPlaying);
        src.Owner.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play();
        // The fourth start came after unmuting, and the play on the inactive object adds none.
        Assert.Equal(4, device.Played.Count);
    }

    [Fact]
    public void WithoutASoundDeviceTheGameSaysSoOnceAndRunsSilent()
    {
        var device = new NoDevice();
        var rt = new Runtime(new RuntimeOptions { Sound = device });
        rt.Sound.Device = device;
        Scene s = rt.NewEmptyScene();
        SoundSource src = s.CreateObject("speaker").AddComponent(new SoundSource { Clip = new AudioClip("hum", new float[4]), Loop = true });

        src.Play();
        src.PlayOneShot(new AudioClip("coin", new float[4]));

        Assert.Equal(0, device.Plays);
        Assert.False(src.IsPlaying);
        // Two attempts to play leave one entry with a count of 1, so the warning is neither
        // repeated nor counted up.
        LogEntry e = Assert.Single(rt.Log.Entries);
        Assert.Equal((LogLevel.Warning, "no sound device could be opened; the game runs silent", 1), (e.Level, e.Message, e.Count));
    }
}
