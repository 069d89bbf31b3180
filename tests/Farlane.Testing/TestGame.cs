using Farlane.Engine;

namespace Farlane.Testing;

/// <summary>
/// The base of every test fixture: a runtime with scripted input and scripted random draws, an empty
/// scene and a headless host at a fixed frame time. A behaviour's exception escapes the frame and fails
/// the test, instead of being logged while the test passes; the few tests of that logging switch it off.
/// </summary>
public class TestGame : IFrameDriver
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <param name="frameTime">Game time of one frame.</param>
    /// <param name="random">The scripted draws; a fresh, lenient script when null.</param>
    /// <param name="randomSource">Another random source that replaces the script (a seeded one, say).</param>
    /// <param name="input">Another input source that replaces the scripted input (an autopilot, say).</param>
    /// <param name="prefsFolder">Folder of the preference file; null keeps preferences in memory.</param>
    /// <param name="sceneName">Name of the empty scene.</param>
    /// <param name="rethrow">Let a behaviour's exception escape the frame.</param>
    /// <param name="sound">The sound device (a recording one, say); the runtime's silent one when null.</param>
    /// <param name="seed">A seeded random source of this seed in place of the script (as the game seeds one).</param>
    public TestGame(
        float frameTime = DefaultFrameTime,
        ScriptedRandom? random = null,
        IRandom? randomSource = null,
        IInputSource? input = null,
        string? prefsFolder = null,
        string sceneName = "test",
        bool rethrow = true,
        ISoundDevice? sound = null,
        int? seed = null)
    {
        Input = new ScriptedInput();
        Random = random ?? new ScriptedRandom();
        Runtime = new Runtime(new RuntimeOptions
        {
            Input = input ?? Input,
            Random = seed == null ? randomSource ?? Random : null,
            Seed = seed ?? Environment.TickCount,
            PrefsFolder = prefsFolder,
            RethrowBehaviourErrors = rethrow,
            Sound = sound,
        });
        Runtime.NewEmptyScene(sceneName);
        Host = new HeadlessHost(Runtime, frameTime);
    }

    public Runtime Runtime { get; }

    /// <summary>The current scene (a scene load replaces it).</summary>
    public Scene Scene => Runtime.Scene;

    public ScriptedInput Input { get; }

    public ScriptedRandom Random { get; }

    public HeadlessHost Host { get; }

    public Log Log => Runtime.Log;

    public int Errors => Runtime.Log.Count(LogLevel.Error);

    public int Warnings => Runtime.Log.Count(LogLevel.Warning);

    /// <summary>Runs <paramref name="n"/> frames; the first one runs the starts of everything built so far.</summary>
    public void Frames(int n = 1) => Host.Run(n);

    /// <summary>Game time of one frame.</summary>
    public float FrameTime => Host.FrameTime;

    /// <summary>Runs frames for a span of game time.</summary>
    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (asked before each frame, so no frame runs when it holds
    /// already) and gives the frames run. Once <paramref name="limit"/> seconds of game time have gone by without it,
    /// the test fails saying that <paramref name="what"/> did not come. Game time, not the clock: on a busy machine
    /// the frames are only slower.
    /// </summary>
    public int Until(Func<bool> condition, float limit, string what) => FrameWaits.Until(this, condition, limit, what);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for at most <paramref name="limit"/> seconds of game
    /// time, and says whether it held: for a test that something does not come (or need not) within a while.
    /// </summary>
    public bool Within(Func<bool> condition, float limit) => FrameWaits.Within(this, condition, limit);

    /// <summary>
    /// Runs frames until the loading screen has led to the game scene (<see cref="GameSceneName"/>), then two more:
    /// the scene's first frame starts its behaviours and the next shows its main menu.
    /// </summary>
    public void ReachGameScene()
    {
        Until(() => Scene.Name == GameSceneName, LoadingLimit, "the game scene after the loading screen");
        Frames(2);
    }

    /// <summary>The scene of the menus and the runs, which the loading screen leads to.</summary>
    public const string GameSceneName = "Game";

    /// <summary>Game time the loading screen may take to lead to the game scene: several times what it takes.</summary>
    private const float LoadingLimit = 20f;

    /// <summary>
    /// Runs frames until the widgets up now take presses, as a player reads a screen that has just come up
    /// before pressing on it (the interface lets a new widget take nothing for <see cref="UiSystem.ArmingSeconds"/>).
    /// </summary>
    public void ReadTheScreen() => Host.RunSeconds(UiSystem.ArmingSeconds);

    /// <summary>
    /// Runs frames until the widget with the keyboard focus takes presses, as a player reads a screen that has
    /// just come up before pressing on it; none when nothing has the focus or it has been up a while.
    /// </summary>
    public void ReadTheFocusedWidget()
    {
        int most = (int)MathF.Ceiling(UiSystem.ArmingSeconds / Host.FrameTime) + 1;
        for (int i = 0; i < most && Runtime.Ui.Focused is { } focused && !Runtime.Ui.IsArmed(focused); i++)
        {
            Frames(1);
        }
    }
}

