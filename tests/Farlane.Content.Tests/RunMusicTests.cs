using Farlane.Content.Scenes;
using Farlane.Content.Screens;
using Farlane.Content.Sound;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Menus;
using Farlane.Game.Runner;

namespace Farlane.Content.Tests;

/// <summary>The music of the real game scene following the run: speed levels, the world, the pause card and the death screen.</summary>
public class RunMusicTests
{
    [Fact]
    public void TheMusicRisesWithTheSpeedChangesWithTheWorldAndDucksUnderThePauseCardAndTheDeathScreen()
    {
        var run = new GameRun(4);
        var sound = new RecordingSoundDevice();
        run.Runtime.Sound.Device = sound;
        RunMusic music = run.Runtime.Scene.FindComponent<RunMusic>()!;
        run.Host.RunSeconds(0.5f);

        // On the menu: the first world's loop alone, its layers all started together so they stay in step.
        Assert.Equal(PlayerControls.GameState.Stopped, run.Runner.CurrentGameState);
        Assert.Equal(1f, music.WorldShare(0), 2);
        Assert.Equal(0f, music.DrumsShare);
        string[] layers = { MenuSounds.MusicDrums, MenuSounds.MusicArp, MenuSounds.Music, MenuSounds.MusicCanyon };
        int first = sound.Played.FindIndex(p => p.Clip == MenuSounds.MusicDrums);
        Assert.Equal(layers, sound.Played.Skip(first).Take(4).Select(p => p.Clip));

        // The run climbs a speed level: the beat comes in.
        run.Until(() => run.Runner.SpeedLevel >= 1, 60f, "the first speed level");
        Assert.True(run.Within(() => music.DrumsShare > 0.95f, 4f), $"the beat at level {run.Runner.SpeedLevel}: {music.DrumsShare}");
        Assert.Equal(0f, music.ArpShare);

        // The canyon: its loop takes over from the meadow's.
        WorldAtmosphere atmosphere = run.Runtime.Scene.FindComponent<WorldAtmosphere>()!;
        Assert.True(run.Within(() => atmosphere.World == 1, 200f), $"the canyon is reached (distance {run.Distance}, {run.Runner.CurrentGameState})");
        run.Until(() => music.WorldShare(1) > 0.95f && music.WorldShare(0) < 0.05f, 5f, "the canyon's music");
        Assert.True(run.Within(() => music.ArpShare > 0.95f, 200f), $"the arpeggio at the top levels (level {run.Runner.SpeedLevel})");

        // The pause card: the music ducks while the game's clock stands still, and comes back after.
        run.StopSteering();
        run.Host.Run(1);
        run.Input.Press(Key.P);
        Assert.True(run.Within(() => music.Duck < RunMusic.DuckedShare + 0.01f, 2f), $"ducked under the pause card: {music.Duck}");

        // What the sound device was told: the loop of the world the runner is in (by then past the canyon, the
        // worlds take the two loops in turn) at the ducked share of the set volume, the other silent.
        float set = GameSettings.MusicVolume(run.Runtime.Prefs);
        run.Until(() => music.WorldShare(music.WorldPlaying) > 0.99f, 5f, "the world's own loop");
        string playing = music.WorldPlaying == 1 ? MenuSounds.MusicCanyon : MenuSounds.Music;
        string other = music.WorldPlaying == 1 ? MenuSounds.Music : MenuSounds.MusicCanyon;
        Assert.Equal(set * RunMusic.DuckedShare, sound.LoopVolume(playing), 1);
        Assert.True(sound.LoopVolume(other) < 0.02f);
        run.Input.Press(Key.P);
        run.Until(() => music.Duck > 0.99f, 2f, "back after the pause");
        Assert.Equal(set, sound.LoopVolume(playing), 1);
        Assert.True(sound.LoopVolume(MenuSounds.MusicDrums) > set * 0.9f);

        // The death screen: ducked again.
        run.Until(() => run.Runner.dead, 60f, "the crash");
        run.Until(() => music.Duck < RunMusic.DuckedShare + 0.01f, 6f, "ducked under the death screen");
    }
}
