using Farlane.Content.Scenes;
using Farlane.Desktop.Audio;
using Farlane.Desktop.Replays;
using Farlane.Engine;
using Farlane.Game.Menus;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The window's two games without the window: a player's game on a preference folder of its own, driven by
/// scripted keys through <see cref="ReplayWatch"/> as the host drives it, with a sound device that tells
/// each voice's volume.
/// </summary>
internal sealed class WatchRoom
{
    public const float Step = 1f / 60f;

    public WatchRoom(string prefs)
    {
        Folder = prefs;
        PlayerSound = new SoundGate(Device);
        Player = new GameSession(new LaunchOptions { Headless = true, PrefsFolder = prefs }, Keys, PlayerSound, null);
        Watch = new ReplayWatch(Player, PlayerSound, Device, null);
    }

    public string Folder { get; }

    public ScriptedInput Keys { get; } = new();

    public VolumeDevice Device { get; } = new();

    public SoundGate PlayerSound { get; }

    public GameSession Player { get; }

    public ReplayWatch Watch { get; }

    public Runtime Runtime => Player.Runtime;

    public RunsBoard Board => Runtime.Scene.Find("Runs")!.GetComponent<RunsBoard>()!;

    /// <summary>A folder in which the autopilot has played one run (kept with its replay when the game quit).</summary>
    public static string WithOneRun(int seed, int frames)
    {
        string dir = Directory.CreateTempSubdirectory("farlane-watch").FullName;
        var recording = new GameSession(new LaunchOptions { Headless = true, PrefsFolder = dir, Autoplay = true, Seed = seed }, null, null, null);
        for (int i = 0; i < frames; i++)
        {
            recording.Frame(Step);
        }

        Assert.True(recording.Finish(TextWriter.Null));
        return dir;
    }

    public void Frames(int n, WatchKeys keys = WatchKeys.None)
    {
        for (int i = 0; i < n; i++)
        {
            Watch.Frame(Step, i == 0 ? keys : WatchKeys.None);
        }
    }

    /// <summary>Presses a key once the focused widget takes presses, as a player who has read the screen.</summary>
    public void Press(Key key, int settle = 1)
    {
        for (int i = 0; i < 60 && Runtime.Ui.Focused is { } focused && !Runtime.Ui.IsArmed(focused); i++)
        {
            Frames(1);
        }

        Keys.Press(key);
        Frames(settle);
    }

    /// <summary>From the loading screen to the main menu.</summary>
    public void ReachMainMenu()
    {
        for (int i = 0; i < 400 && Runtime.Scene.Name != GameScene.Name; i++)
        {
            Frames(1);
        }

        Frames(2);
        Assert.Equal(GameScene.Name, Runtime.Scene.Name);
    }

    /// <summary>From the loading screen to the main menu, then the Runs panel.</summary>
    public void OpenRuns()
    {
        ReachMainMenu();
        Runtime.Ui.SetFocus(Runtime.Scene.Find("RunsButton")!.GetComponent<Button>());
        Press(Key.Enter, 30);
        Assert.True(Runtime.Scene.Find("Runs")!.ActiveInHierarchy);
    }

    /// <summary>Presses row <paramref name="row"/>'s Watch button with Enter, as a player would.</summary>
    public void PressWatch(int row)
    {
        Runtime.Ui.SetFocus(Board.WatchButtons[row]);
        Press(Key.Enter);
    }

    /// <summary>A sound device that keeps each live voice's clip and volume.</summary>
    internal sealed class VolumeDevice : ISoundDevice
    {
        private int _next;

        public Dictionary<int, (string Clip, float Volume, bool Loop)> Live { get; } = new();

        public bool Available => true;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            int id = ++_next;
            if (loop)
            {
                Live[id] = (clip.Name, volume, loop);
            }

            return id;
        }

        public void Stop(int voice) => Live.Remove(voice);

        public bool IsPlaying(int voice) => Live.ContainsKey(voice);

        public void SetVolume(int voice, float volume)
        {
            if (Live.TryGetValue(voice, out var v))
            {
                Live[voice] = v with { Volume = volume };
            }
        }

        public void Update()
        {
        }
    }
}
