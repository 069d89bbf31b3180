namespace Farlane.Engine.Tests;

/// <summary>The arrow keys move the focus to the nearest widget that way, preferring one in line over one off to the side.</summary>
public class FocusSearchTests
{
    // Offsets from the centre of the 1280×720 reference screen (y grows downward).
    private static readonly (string Name, Vec2 At)[] Layout =
    {
        ("centre", new Vec2(0, 0)),
        ("right", new Vec2(220, 0)),
        ("far right", new Vec2(440, 0)),
        ("up right", new Vec2(150, -110)),
        ("up", new Vec2(0, -150)),
        ("left", new Vec2(-220, -10)),
        ("up left", new Vec2(-130, -130)),
        ("switched off", new Vec2(0, 150)),
    };

    // A menu column: a wide button, a row of two narrow ones under it, a wide one under them (all 40 high).
    private static readonly (string Name, Vec2 At, float Width)[] Column =
    {
        ("daily", new Vec2(0, -60), 360),
        ("rate", new Vec2(-93, 0), 174),
        ("more", new Vec2(93, 0), 174),
        ("exit", new Vec2(0, 58), 360),
    };

    public static TheoryData<string, string, Key[], string> ColumnMoves => new()
    {
        // case, widget focused first, keys pressed, widget focused at the end
        { "down from a wide button reaches the row under it, not the wide one beyond", "daily", new[] { Key.DownArrow }, "rate" },
        { "up from the wide one below reaches the row too", "exit", new[] { Key.UpArrow }, "rate" },
        { "along the row", "daily", new[] { Key.DownArrow, Key.RightArrow }, "more" },
        { "on down from the row", "more", new[] { Key.DownArrow }, "exit" },
        { "back up from the row", "more", new[] { Key.UpArrow }, "daily" },
    };

    [Theory]
    [MemberData(nameof(ColumnMoves))]
    public void ArrowsReachEveryButtonOfAMenuColumn(string what, string first, Key[] keys, string expected)
    {
        var f = new Fixture();
        SceneObject canvas = f.Object("canvas");
        canvas.AddComponent<Canvas>();
        var buttons = new Dictionary<string, Button>();
        foreach ((string name, Vec2 at, float width) in Column)
        {
            buttons[name] = f.Object(name, parent: canvas).AddComponent(new Button { Size = new Vec2(width, 40), Offset = at });
        }

        f.ReadTheScreen();
        f.Runtime.Ui.SetFocus(buttons[first]);
        for (int i = 0; i < keys.Length; i++)
        {
            f.Input.Press(keys[i], i);
        }

        f.Frames(keys.Length);
        Assert.True(f.Runtime.Ui.Focused == buttons[expected], $"{what}: focus on {(f.Runtime.Ui.Focused as Button)?.Owner.Name}");
    }

    public static TheoryData<string, Key[], string> Moves => new()
    {
        // case, keys pressed after the focus is put on "centre", widget focused at the end
        { "in line beats nearer but off to the side", new[] { Key.RightArrow }, "right" },
        { "on along the row", new[] { Key.RightArrow, Key.RightArrow }, "far right" },
        { "nothing further: the focus stays", new[] { Key.RightArrow, Key.RightArrow, Key.RightArrow }, "far right" },
        { "up", new[] { Key.UpArrow }, "up" },
        { "a little out of line still counts", new[] { Key.LeftArrow }, "left" },
        { "a switched-off widget is passed over", new[] { Key.DownArrow }, "centre" },
        { "back again", new[] { Key.RightArrow, Key.LeftArrow }, "centre" },
        { "from the side", new[] { Key.UpArrow, Key.RightArrow }, "up right" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ArrowsMoveTheFocusToTheNearestWidgetThatWay(string what, Key[] keys, string expected)
    {
        var f = new Fixture();
        SceneObject canvas = f.Object("canvas");
        canvas.AddComponent<Canvas>();
        var buttons = new Dictionary<string, Button>();
        foreach ((string name, Vec2 at) in Layout)
        {
            buttons[name] = f.Object(name, parent: canvas).AddComponent(new Button { Size = new Vec2(60, 40), Offset = at });
        }

        buttons["switched off"].Interactable = false;
        f.ReadTheScreen();
        f.Runtime.Ui.SetFocus(buttons["centre"]);
        for (int i = 0; i < keys.Length; i++)
        {
            f.Input.Press(keys[i], i);
        }

        f.Frames(keys.Length);
        Assert.True(f.Runtime.Ui.Focused == buttons[expected], $"{what}: focus on {(f.Runtime.Ui.Focused as Button)?.Owner.Name}");
    }
}
