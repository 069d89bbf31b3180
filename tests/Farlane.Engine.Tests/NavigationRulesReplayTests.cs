namespace Farlane.Engine.Tests;

/// <summary>
/// A replay plays under the rules the focus moved by when it was recorded, so a run kept before those rules
/// changed still plays out as it went.
/// </summary>
public class NavigationRulesReplayTests
{
    /// <summary>
    /// Recorded by the game while it wrote replay format 1, on <see cref="Column"/>: Down at frame 3, a click on
    /// "more" at frame 6, Up at frame 10.
    /// </summary>
    private const string Format1 = "RkxSUAEAAABjYGBgYGbABA32XNcX24BYh7/KHATRjMjSfAwMDN4MDAyOnR0dNgwMC1wYGExcGpiYWBhYGBgYmEBKWCAUA4MBg4O5CwPDFmdmBRYFhgZGJiawDFgWwgTZxwgA";

    /// <summary>Where the focus was after each frame of that replay, in the game that recorded it.</summary>
    private const string Format1Trace = "daily,daily,daily,exit,exit,exit,exit,exit,exit,exit,daily,daily,daily,daily";

    private sealed class FirstFocus : Behaviour
    {
        public Button? First;

        protected override void Start() => Runtime.Ui.SetFocus(First);
    }

    /// <summary>A menu column: a wide button, a row of two narrow ones under it, a wide one under them.</summary>
    private static void Column(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var b = new Dictionary<string, Button>();
        foreach ((string name, Vec2 at, float width) in new (string, Vec2, float)[] { ("daily", new Vec2(0, -60), 360), ("rate", new Vec2(-93, 0), 174), ("more", new Vec2(93, 0), 174), ("exit", new Vec2(0, 58), 360) })
        {
            b[name] = scene.CreateObject(name, canvas).AddComponent(new Button { Size = new Vec2(width, 40), Offset = at });
        }

        canvas.AddComponent(new FirstFocus { First = b["daily"] });
    }

    private static Runtime Game(IInputSource? input)
    {
        var rt = new Runtime(new RuntimeOptions { Input = input, Seed = 3, RethrowBehaviourErrors = true });
        rt.Scenes.Add(new SceneDefinition("column", Column));
        return rt;
    }

    private static string Play(Replay replay)
    {
        Runtime rt = Game(null);
        var player = new ReplayPlayer(rt, replay);
        Assert.True(player.Begin(out string? error), error);
        var seen = new List<string>();
        while (!player.Done)
        {
            rt.Frame(player.NextFrameTime);
            seen.Add(rt.Ui.Focused?.Owner.Name ?? "-");
        }

        return string.Join(",", seen);
    }

    [Fact]
    public void AReplayOfTheFirstFormatPlaysUnderTheFirstRules()
    {
        Replay? old = Replay.Parse(Convert.FromBase64String(Format1), out string? error);
        Assert.True(old != null, error);
        Assert.Equal(UiSystem.FirstNavigationRules, old.NavigationRules);
        Assert.Equal(Replay.FirstRules, old.Rules);
        Assert.Equal(Format1Trace, Play(old));
    }

    [Fact]
    public void AReplayRecordedNowKeepsTodaysRulesThroughItsFile()
    {
        var input = new ScriptedInput();
        Runtime rt = Game(input);
        rt.GameRules = 7;
        rt.Recorder = new ReplayRecorder();
        rt.LoadNow(0);
        // Pressed once the column has been up long enough to take presses: it comes up in frame 0.
        int read = (int)MathF.Ceiling(UiSystem.ArmingSeconds * 60f);
        input.Press(Key.DownArrow, read + 3).Click(new Vec2(733, 360), read + 6).Press(Key.UpArrow, read + 10);
        var seen = new List<string>();
        for (int i = 0; i < read + 14; i++)
        {
            rt.Frame(1f / 60f);
            seen.Add(rt.Ui.Focused?.Owner.Name ?? "-");
        }

        // Today's rules: Down reaches the row, the click moves the focus there too.
        string waited = string.Concat(Enumerable.Repeat("daily,", read));
        Assert.Equal(waited + "daily,daily,daily,rate,rate,rate,more,more,more,more,daily,daily,daily,daily", string.Join(",", seen));
        Replay again = Replay.Parse(rt.Recorder.Take().ToBytes(), out string? error)!;
        Assert.True(again != null, error);
        Assert.Equal(UiSystem.CurrentNavigationRules, again.NavigationRules);
        Assert.Equal(7, again.Rules);
        Assert.Equal(string.Join(",", seen), Play(again));
    }
}
