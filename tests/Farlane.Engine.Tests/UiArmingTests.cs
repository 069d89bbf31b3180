namespace Farlane.Engine.Tests;

/// <summary>
/// A screen or panel that comes up takes no press, click or arrow for its first moments, so what the player
/// pressed for the screen before (or held down as it came) does not press its buttons.
/// </summary>
public class UiArmingTests
{
    private static readonly Vec2 Centre = new(640, 360);

    /// <summary>Frames of 1/60 s in which a widget that came up in frame 0 takes nothing.</summary>
    private static readonly int QuietFrames = (int)MathF.Ceiling(UiSystem.ArmingSeconds * 60f);

    /// <summary>A screen (a canvas) that has been up a while with one button, and a second screen that comes up later with one button in the middle.</summary>
    private sealed class Screens
    {
        public Screens()
        {
            SceneObject old = F.Object("old");
            old.AddComponent<Canvas>();
            Old = F.Object("oldButton", parent: old).AddComponent(new Button { Size = new Vec2(200, 60), Offset = new Vec2(0, -200) });
            Old.OnClick.Add(() => OldPresses++);
            NewScreen = F.Object("new");
            NewScreen.AddComponent(new Canvas { SortOrder = 1 });
            New = F.Object("newButton", parent: NewScreen).AddComponent(new Button { Size = new Vec2(200, 60) });
            New.OnClick.Add(() => NewPresses++);
            Other = F.Object("otherButton", parent: NewScreen).AddComponent(new Button { Size = new Vec2(200, 60), Offset = new Vec2(0, 100) });
            NewScreen.SetActive(false);
            F.ReadTheScreen();
        }

        public Fixture F { get; } = new();

        public Button Old { get; }

        public SceneObject NewScreen { get; }

        public Button New { get; }

        public Button Other { get; }

        public int OldPresses { get; private set; }

        public int NewPresses { get; private set; }

        /// <summary>Shows the new screen with the focus on its button, as a screen that comes up by itself does; the interface sees it in the next frame.</summary>
        public void ShowNew()
        {
            NewScreen.SetActive(true);
            F.Runtime.Ui.SetFocus(New);
        }
    }

    public enum Press
    {
        Enter,
        PadA,
        Click,
    }

    private static void Do(Screens s, Press press)
    {
        switch (press)
        {
            case Press.Click:
                s.F.Input.Click(Centre);
                break;
            case Press.PadA:
                s.F.Input.Press(Key.PadA);
                break;
            default:
                s.F.Input.Press(Key.Enter);
                break;
        }
    }

    [Theory]
    [InlineData(Press.Enter, 0, false)]
    [InlineData(Press.Enter, 10, false)]
    [InlineData(Press.PadA, 0, false)]
    [InlineData(Press.Click, 0, false)]
    [InlineData(Press.Click, 10, false)]
    [InlineData(Press.Enter, -1, false)] // the last frame of the quiet
    [InlineData(Press.Enter, 1, true)] // read: it presses
    [InlineData(Press.PadA, 1, true)]
    [InlineData(Press.Click, 1, true)]
    public void AScreenThatComesUpTakesNoPressInItsFirstMoments(Press press, int afterFrames, bool presses)
    {
        var s = new Screens();
        s.ShowNew();
        s.F.Frames(1);

        // 0 and 10: that many frames after it came up; -1: its last quiet frame; 1: the first after the quiet.
        int wait = afterFrames switch
        {
            -1 => QuietFrames - 2,
            1 => QuietFrames - 1,
            _ => afterFrames,
        };
        s.F.Frames(wait);
        Do(s, press);
        s.F.Frames(3);
        Assert.Equal(presses ? 1 : 0, s.NewPresses);
        Assert.Equal(0, s.OldPresses);
    }

    [Fact]
    public void TheQuietIsCountedInRealTimeSoAScreenThatComesUpInAPauseAlsoTakesPressesAfterIt()
    {
        var s = new Screens();
        s.F.Runtime.Time.TimeScale = 0f;
        s.ShowNew();
        s.F.Frames(3);
        s.F.Input.Press(Key.Enter);
        s.F.Frames(1);
        Assert.Equal(0, s.NewPresses);

        s.F.ReadTheScreen();
        s.F.Input.Press(Key.Enter);
        s.F.Frames(1);
        Assert.Equal(1, s.NewPresses);
    }

    [Fact]
    public void ArrowsMoveNoFocusOffAScreenThatHasJustComeUp()
    {
        var s = new Screens();
        s.ShowNew();
        s.F.Frames(1);
        s.F.Input.Press(Key.DownArrow);
        s.F.Frames(2);
        Assert.Same(s.New, s.F.Runtime.Ui.Focused);

        s.F.ReadTheScreen();
        s.F.Input.Press(Key.DownArrow);
        s.F.Frames(1);
        Assert.Same(s.Other, s.F.Runtime.Ui.Focused);
    }

    [Fact]
    public void AClickHeldDownAsTheScreenCameUpDoesNotPressItWhenItIsLetGo()
    {
        var s = new Screens();
        s.F.Input.PointerPress(Centre);
        s.F.Frames(1);
        s.ShowNew();
        s.F.ReadTheScreen();
        s.F.Input.PointerRelease(Centre);
        s.F.Frames(2);
        Assert.Equal(0, s.NewPresses);

        // The next click is the player's own.
        s.F.Input.Click(Centre);
        s.F.Frames(3);
        Assert.Equal(1, s.NewPresses);
    }

    [Fact]
    public void APanelThatComesUpOnAScreenLeavesTheScreensOtherButtonsPressable()
    {
        var s = new Screens();
        s.ShowNew();
        s.F.ReadTheScreen();
        s.Other.Owner.SetActive(false);
        s.F.Frames(1);
        s.Other.Owner.SetActive(true);
        s.F.Frames(1);
        Assert.True(s.F.Runtime.Ui.IsArmed(s.New));
        Assert.False(s.F.Runtime.Ui.IsArmed(s.Other));
        s.F.Input.Press(Key.Enter);
        s.F.Frames(1);
        Assert.Equal(1, s.NewPresses);

        // A button made pressable again has come up again as well.
        s.New.Interactable = false;
        s.F.Frames(1);
        s.New.Interactable = true;
        s.F.Frames(1);
        Assert.False(s.F.Runtime.Ui.IsArmed(s.New));
    }

    [Theory]
    [InlineData(UiSystem.KeptFocusNavigationRules, 1)]
    [InlineData(UiSystem.CurrentNavigationRules, 0)]
    public void AReplayKeptUnderEarlierRulesPressesANewScreenAtOnce(int rules, int presses)
    {
        var s = new Screens();
        s.F.Runtime.Ui.NavigationRules = rules;
        s.ShowNew();
        s.F.Frames(1);
        s.F.Input.Press(Key.Enter);
        s.F.Frames(1);
        Assert.Equal(presses, s.NewPresses);
    }
}
