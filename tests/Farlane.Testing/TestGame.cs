using Farlane.Engine;

namespace Farlane.Testing;

/// <summary>
/// The base of every test fixture: a runtime with scripted input and scripted random draws, an empty
/// scene and a headless host at a fixed frame time. A behaviour's exception escapes the frame and fails
/// the test, instead of being logged while the test passes; the few tests of that logging switch it off.
/// </summary>
public class TestGame
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <param name="frameTime">Game time of one frame.</param>
    /// <param name="random">The scripted draws; a fresh, lenient script when null.</param>
    /// <param name="randomSource">Another random source that replaces the script (a seeded one, say).</param>
    /// <param name="input">Another input source that replaces the scripted input (an autopilot, say).</param>
    /// <param name="prefsFolder">Folder of the preference file; null keeps preferences in memory.</param>
    /// <param name="sceneName">Name of the empty scene.</param>
    /// <param name="rethrow">Let a behaviour's exception escape the frame.</param>
    public TestGame(
        float frameTime = DefaultFrameTime,
        ScriptedRandom? random = null,
        IRandom? randomSource = null,
        IInputSource? input = null,
        string? prefsFolder = null,
        string sceneName = "test",
        bool rethrow = true)
    {
        Input = new ScriptedInput();
        Random = random ?? new ScriptedRandom();
        Runtime = new Runtime(new RuntimeOptions
        {
            Input = input ?? Input,
            Random = randomSource ?? Random,
            PrefsFolder = prefsFolder,
            RethrowBehaviourErrors = rethrow,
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

    /// <summary>Runs frames for a span of game time.</summary>
    public void Seconds(float seconds) => Host.RunSeconds(seconds);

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
