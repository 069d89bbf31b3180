/*
 * Drives the interface with scripted input, frame by frame, and checks layout, clicks, focus,
 * value widgets, handler errors and draw order. Most tests start from MenuScene, whose two buttons
 * call Menu's methods by name, and read Menu.Seen for what was pressed and in which order. Input
 * is queued first and takes effect only as Frames runs, so the frame counts belong to what is
 * tested. A widget takes no press just after it comes up, which is why scenes are left running
 * through ReadTheScreen before input is sent.
 */
namespace Farlane.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// The buttons find these handlers by the strings given to OnClick.Add, so renaming a method
    /// here without its string shows up only when the button is clicked.
    /// </summary>
    private sealed class Menu : Behaviour
    {
        public List<string> Seen { get; } = new();

        public void FncPlay() => Seen.Add("play");

        public void FncQuit() => Seen.Add("quit");

        public void FncBroken() => throw new InvalidOperationException("handler broke");
    }

    /// <summary>A canvas with two buttons stacked in the middle of the 1280×720 reference screen, up long enough to take presses.</summary>
    private static (Fixture F, Menu M, Button Play, Button Quit) MenuScene()
    {
        var f = new Fixture();
        SceneObject canvas = f.Object("canvas");
        canvas.AddComponent<Canvas>();
        Menu m = canvas.AddComponent<Menu>();
        Button play = f.Object("play", parent: canvas).AddComponent(new Button { Size = new Vec2(200, 60), Offset = new Vec2(0, -50) });
        play.OnClick.Add(m, "FncPlay");
        Button quit = f.Object("quit", parent: canvas).AddComponent(new Button { Size = new Vec2(200, 60), Offset = new Vec2(0, 50) });
        quit.OnClick.Add(m, "FncQuit");
        f.ReadTheScreen();
        return (f, m, play, quit);
    }

    /// <summary>
    /// The centres of the two buttons at 1280×720: the screen's middle, 360, plus the offsets -50
    /// and 50.
    /// </summary>
    private static readonly Vec2 PlayPoint = new(640, 310);
    private static readonly Vec2 QuitPoint = new(640, 410);

    [Fact]
    public void LayoutScalesFromTheReferenceResolution()
    {
        var (f, _, play, _) = MenuScene();
        // Offsets run from the centre and y grows downwards: left is 640 - 200 / 2 = 540, top is
        // 360 - 50 - 60 / 2 = 280.
        Assert.Equal(new UiRect(540, 280, 200, 60), play.ScreenRect(new Vec2(1280, 720)));
        // Twice the size: everything doubles. A wider window keeps the height's scale and centres.
        Assert.Equal(new UiRect(1080, 560, 400, 120), play.ScreenRect(new Vec2(2560, 1440)));
        // The height is unchanged, so the scale stays 1 and only the centre moves: 960 - 100 =
        // 860.
        Assert.Equal(new UiRect(860, 280, 200, 60), play.ScreenRect(new Vec2(1920, 720)));
        _ = f;
    }

    [Fact]
    public void ClickCallsTheWiredOperation()
    {
        var (f, m, play, _) = MenuScene();
        // A click takes two frames, press and then release. Put off by one, it leaves the first
        // frame idle, presses in the second and releases in the third.
        f.Input.Click(PlayPoint, framesFromNow: 1);
        f.Frames(1);
        Assert.Empty(m.Seen);
        f.Frames(1);
        Assert.True(play.Pressed);
        Assert.Empty(m.Seen); // a click is a release over the pressed widget
        f.Frames(1);
        Assert.Equal(new[] { "play" }, m.Seen);
        Assert.False(play.Pressed);
        Assert.Equal(1, play.ClickCount);
    }

    [Fact]
    public void ThePointerMovesTheKeyboardFocusToWhatItPresses()
    {
        var (f, m, play, quit) = MenuScene();
        f.Frames(1);
        f.Runtime.Ui.SetFocus(play);
        f.Input.Click(QuitPoint);
        f.Frames(3);
        Assert.Same(quit, f.Runtime.Ui.Focused);

        // The arrows go on from there, and Enter presses it.
        f.Input.Press(Key.UpArrow);
        f.Frames(1);
        Assert.Same(play, f.Runtime.Ui.Focused);
        f.Input.Press(Key.Enter);
        f.Frames(1);
        Assert.Equal(new[] { "quit", "play" }, m.Seen);

        // A press on nothing, or on a widget switched off, leaves the focus where it was.
        quit.Interactable = false;
        // The clicks are spread out so that they do not overlap: the first takes frames 0 and 1,
        // the second frames 3 and 4, and six frames cover both.
        f.Input.Click(QuitPoint);
        f.Input.Click(new Vec2(10, 10), 3);
        f.Frames(6);
        Assert.Same(play, f.Runtime.Ui.Focused);
    }

    [Fact]
    public void ReleasingElsewhereOrOnADisabledButtonDoesNothing()
    {
        var (f, m, play, quit) = MenuScene();
        // Pressed on Play and let go over Quit a frame later: neither button saw both halves, so
        // neither is clicked.
        f.Input.PointerPress(PlayPoint).PointerRelease(QuitPoint, 1);
        f.Input.Click(new Vec2(10, 10), 3);
        f.Frames(6);
        Assert.Empty(m.Seen);

        quit.Interactable = false;
        f.Input.Click(QuitPoint);
        f.Frames(3);
        Assert.Empty(m.Seen);

        // Made interactable again first, so that the inactive owner is the only reason left for
        // the click to do nothing.
        quit.Interactable = true;
        quit.Owner.SetActive(false);
        f.Input.Click(QuitPoint);
        f.Frames(3);
        Assert.Empty(m.Seen);
        Assert.Equal(0, play.ClickCount);
    }

    [Fact]
    public void TopmostWidgetTakesThePointer()
    {
        var (f, m, play, _) = MenuScene();
        SceneObject over = f.Object("over");
        over.AddComponent(new Canvas { SortOrder = 5 });
        Button cover = f.Object("cover", parent: over).AddComponent(new Button { Stretch = true });
        int covered = 0;
        cover.OnClick.Add(() => covered++);
        // The cover has only just come up and would take no press yet; without this wait the click
        // would not count.
        f.ReadTheScreen();
        f.Input.Click(PlayPoint);
        f.Frames(3);
        Assert.Equal(1, covered);
        Assert.Empty(m.Seen);

        over.SetActive(false);
        // No wait is needed here: the menu below was up all along, so its buttons take presses as
        // soon as the cover is gone.
        f.Input.Click(PlayPoint);
        f.Frames(3);
        Assert.Equal(new[] { "play" }, m.Seen);
        Assert.Equal(1, play.ClickCount);
    }

    [Fact]
    public void KeyboardMovesTheFocusAndEnterPresses()
    {
        var (f, m, play, quit) = MenuScene();
        f.Input.Press(Key.DownArrow);
        f.Frames(1);
        Assert.Same(play, f.Runtime.Ui.Focused); // the first arrow focuses the top widget
        Assert.True(play.Focused);
        f.Input.Press(Key.DownArrow);
        f.Frames(1);
        Assert.Same(quit, f.Runtime.Ui.Focused);
        Assert.False(play.Focused);
        f.Input.Press(Key.DownArrow); // nothing further down: the focus stays
        f.Frames(1);
        Assert.Same(quit, f.Runtime.Ui.Focused);
        f.Input.Press(Key.Enter);
        f.Frames(1);
        // The arrow moves the focus to Play in the first frame and PadA, one frame later, presses
        // it. In one frame the outcome would hang on which key is handled first.
        f.Input.Press(Key.UpArrow).Press(Key.PadA, 1);
        f.Frames(2);
        Assert.Equal(new[] { "quit", "play" }, m.Seen);

        // While a run is played the arrows steer the runner, not the focus.
        f.Runtime.Ui.KeyboardNavigation = false;
        // Turning navigation off does not drop the focus by itself; the next frames do. The Enter
        // sent meanwhile must press nothing, so Seen stays at 2.
        Assert.NotNull(f.Runtime.Ui.Focused);
        f.Input.Press(Key.DownArrow).Press(Key.Enter, 1);
        f.Frames(2);
        Assert.Null(f.Runtime.Ui.Focused);
        Assert.Equal(2, m.Seen.Count);
    }

    /// <summary>The host's menu moves (the arrow keys as they are, whatever they are bound to) move the focus under today's rules only.</summary>
    [Theory]
    [InlineData(UiSystem.CurrentNavigationRules, true)]
    [InlineData(UiSystem.BlockingShadeNavigationRules, false)]
    public void TheMenuMovesMoveTheFocusAsTheArrowsDo(int rules, bool moves)
    {
        var (f, _, play, quit) = MenuScene();
        f.Runtime.Ui.NavigationRules = rules;
        f.Runtime.Ui.SetFocus(play);
        f.Input.Press(Key.MenuDown);
        f.Frames(1);
        // Under the earlier rules the key is ignored and the focus stays on Play.
        Assert.Same(moves ? quit : play, f.Runtime.Ui.Focused);
        f.Input.Press(Key.MenuUp);
        f.Frames(1);
        // Holds under both rules: the focus either comes back from Quit or never left Play, which
        // has nothing above it.
        Assert.Same(play, f.Runtime.Ui.Focused);
        Assert.False(KeyBindings.IsKeyboardKey(Key.MenuUp));
    }

    /// <summary>
    /// An arrow key bound to another move (Down bound to Jump) gives its own menu move and that move's key in
    /// one frame: the arrow's own way wins, so Down moves the focus down, not up as the bound key said.
    /// </summary>
    [Theory]
    [InlineData(UiSystem.CurrentNavigationRules, true)]
    [InlineData(UiSystem.ArmedWidgetsNavigationRules, false)]
    public void AnArrowBoundToAnotherMoveMovesTheFocusItsOwnWay(int rules, bool own)
    {
        var (f, _, play, quit) = MenuScene();
        f.Runtime.Ui.NavigationRules = rules;
        f.Runtime.Ui.SetFocus(play);
        f.ReadTheScreen();
        // Both keys arrive in the same frame, as they do when Down is bound to the upward move.
        f.Input.Press(Key.MenuDown).Press(Key.UpArrow);
        f.Frames(1);
        Assert.Same(own ? quit : play, f.Runtime.Ui.Focused);
        f.Input.Press(Key.MenuUp).Press(Key.DownArrow);
        f.Frames(1);
        // Under today's rules MenuUp wins and brings the focus back from Quit; under the earlier
        // ones it has stayed on Play throughout.
        Assert.Same(play, f.Runtime.Ui.Focused);
    }

    [Fact]
    public void FocusLeavesAWidgetThatWentAway()
    {
        var (f, _, play, _) = MenuScene();
        f.Input.Press(Key.DownArrow);
        f.Frames(1);
        Assert.Same(play, f.Runtime.Ui.Focused);
        play.Owner.SetActive(false);
        // The focus is let go when the interface next runs, so a frame must pass before it reads
        // null.
        f.Frames(1);
        Assert.Null(f.Runtime.Ui.Focused);
    }

    [Fact]
    public void SliderFollowsThePointerAndTheArrows()
    {
        var f = new Fixture();
        SceneObject canvas = f.Object("canvas");
        canvas.AddComponent<Canvas>();
        Slider s = f.Object("s", parent: canvas).AddComponent(new Slider { Size = new Vec2(400, 40), Min = 0, Max = 6, WholeNumbers = true });
        var values = new List<float>();
        s.OnValueChanged.Add(values.Add);
        f.ReadTheScreen();
        // The slider is 400 wide and centred, so it starts at x = 640 - 200 = 440. 300 / 400 of
        // the range 0 to 6 is 4.5.
        f.Input.PointerPress(new Vec2(440 + 300, 360)); // three quarters along
        // Moved while still held: 100 / 400 * 6 = 1.5, which rounds to 2. The release at the same
        // point changes nothing and so reports nothing.
        f.Input.At(1, i => i.Pointer = new Vec2(440 + 100, 360));
        f.Input.PointerRelease(new Vec2(440 + 100, 360), 2);
        f.Frames(3);
        Assert.Equal(new[] { 4f, 2f }, values); // 4.5 rounds to even
        Assert.Equal(2f, s.Value);

        // Down leaves the value alone; the two Rights step it by one each, 2 to 3 to 4, and report
        // both.
        f.Input.Press(Key.DownArrow).Press(Key.RightArrow, 1).Press(Key.RightArrow, 2);
        f.Frames(3);
        Assert.Equal(4f, s.Value);
        // 9 is clamped to Max, 6. No handler is called, so the count stays at the four reported
        // changes: 4, 2, 3, 4.
        s.SetValueWithoutNotify(9f);
        Assert.Equal(6f, s.Value);
        Assert.Equal(4, values.Count);
        Assert.Equal(1f, s.Normalized);
    }

    [Fact]
    public void ToggleFlipsOnClick()
    {
        var f = new Fixture();
        SceneObject canvas = f.Object("canvas");
        canvas.AddComponent<Canvas>();
        Toggle t = f.Object("t", parent: canvas).AddComponent(new Toggle { Size = new Vec2(100, 100) });
        var seen = new List<bool>();
        t.OnValueChanged.Add(seen.Add);
        f.ReadTheScreen();
        // The second click starts at frame 2, after the first has been released in frame 1, so
        // four frames hold both.
        f.Input.Click(new Vec2(640, 360)).Click(new Vec2(640, 360), 2);
        f.Frames(4);
        Assert.Equal(new[] { true, false }, seen);
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.IsOn);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void FailingOrMissingHandlersAreLoggedAndTheFrameGoesOn()
    {
        var (f, m, play, quit) = MenuScene();
        f.Runtime.RethrowBehaviourErrors = false; // this test is about the logging
        // FncPlay is taken off so that Seen can only hold what Quit's handlers add.
        play.OnClick.Clear();
        play.OnClick.Add(m, "FncBroken");
        // Added beside FncQuit, not in its place: a name that cannot be found must not keep the
        // button's other handler from running.
        quit.OnClick.Add(m, "FncNotThere");
        Probe p = f.Probe(f.Object("p"));
        f.Input.Click(PlayPoint).Click(QuitPoint, 2);
        f.Frames(4);
        // The probe was updated in all four frames, so neither the throwing handler nor the
        // missing one cut a frame short.
        Assert.Equal(4, p.UpdateCount);
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("handler broke", StringComparison.Ordinal));
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("FncNotThere", StringComparison.Ordinal));
        Assert.Equal(new[] { "quit" }, m.Seen);
    }

    [Fact]
    public void DrawOrderFollowsCanvasOrderThenTree()
    {
        var f = new Fixture();
        SceneObject top = f.Object("top");
        // Made first but sorted last: creation order must not decide between canvases.
        top.AddComponent(new Canvas { SortOrder = 2 });
        Text a = f.Object("a", parent: top).AddComponent<Text>();
        SceneObject bottom = f.Object("bottom");
        bottom.AddComponent(new Canvas { SortOrder = 1 });
        Image b = f.Object("b", parent: bottom).AddComponent<Image>();
        // A child of b, so it must come straight after its parent and still before the higher
        // canvas.
        Text c = f.Object("c", parent: b.Owner).AddComponent<Text>();
        f.Object("hidden", parent: bottom).AddComponent<Text>().Owner.SetActive(false);
        var order = new List<UiElement>();
        f.Runtime.Ui.DrawOrder(f.Scene, order);
        // Drawn from back to front: the canvas of order 1 with b and its child c, then a. The
        // inactive text is left out.
        Assert.Equal(new UiElement[] { b, c, a }, order);
    }
}
