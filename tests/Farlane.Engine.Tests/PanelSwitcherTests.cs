/*
 * Checks how a PanelSwitcher swaps two panels by sliding their Image offsets. The constructor
 * builds both panels and the switcher in a fresh runtime and runs one frame, so a test starts with
 * the menu open at its rest offset (10, 20) and the quit panel inactive at zero. Tests then call
 * OpenPanel, advance the slide with the headless host, and read the offsets, active flags and the
 * Open, Closing and Sliding state. The two different rest offsets show whether a panel returns to
 * its own place.
 */
namespace Farlane.Engine.Tests;

public class PanelSwitcherTests
{
    private const float Slide = 0.3f;

    private readonly Runtime _runtime = new(new RuntimeOptions { RethrowBehaviourErrors = true });
    private readonly HeadlessHost _host;
    private readonly Animator _menu;
    private readonly Animator _quit;
    private readonly PanelSwitcher _switcher;

    public PanelSwitcherTests()
    {
        Scene scene = _runtime.NewEmptyScene();
        _host = new HeadlessHost(_runtime);
        _menu = Panel(scene, "Menu", new Vec2(10f, 20f));
        _quit = Panel(scene, "Quit", Vec2.Zero);
        // Inactive before the first frame, so the assertion that opening the panel activates it
        // means something.
        _quit.Owner.SetActive(false);
        _switcher = scene.CreateObject("Switcher").AddComponent(new PanelSwitcher { SlideSeconds = Slide, InitiallyOpen = _menu });
        _host.Run(1);
    }

    private static Vec2 Offset(Animator panel) => panel.Owner.GetComponent<Image>()!.Offset;

    [Fact]
    public void OpeningAPanelSlidesItInFromTheRightAndTheOpenOneOutToTheLeft()
    {
        Assert.Same(_menu, _switcher.Open);
        Assert.True(_menu.GetBool(PanelSwitcher.OpenParameter));

        _switcher.OpenPanel(_quit);
        Assert.True(_quit.Owner.ActiveSelf);
        Assert.Same(_quit, _switcher.Open);
        Assert.True(_quit.GetBool(PanelSwitcher.OpenParameter));
        Assert.False(_menu.GetBool(PanelSwitcher.OpenParameter));
        Assert.Equal(new Vec2(_switcher.SlideDistance, 0f), Offset(_quit));

        // Nine frames leave the 0.3 s slide under way, so both offsets must lie strictly between
        // their ends; the ten frames after that finish it.
        _host.Run(9);
        Assert.True(_switcher.Sliding);
        Assert.InRange(Offset(_quit).X, 1f, _switcher.SlideDistance - 1f);
        Assert.InRange(Offset(_menu).X, 10f - _switcher.SlideDistance + 1f, 9f);
        Assert.Equal(20f, Offset(_menu).Y);
        Assert.True(_menu.Owner.ActiveSelf);

        _host.Run(10);
        Assert.False(_switcher.Sliding);
        Assert.Equal(Vec2.Zero, Offset(_quit));
        Assert.False(_menu.Owner.ActiveSelf);
        Assert.Equal(new Vec2(10f, 20f), Offset(_menu));

        // Back again: each panel comes to rest where it stood.
        _switcher.OpenPanel(_menu);
        _host.Run(20);
        Assert.True(_menu.Owner.ActiveSelf);
        Assert.False(_quit.Owner.ActiveSelf);
        Assert.Equal(new Vec2(10f, 20f), Offset(_menu));
        Assert.Equal(Vec2.Zero, Offset(_quit));
    }

    [Fact]
    public void PanelsSlideAlsoWhileTimeStandsStill()
    {
        _runtime.Time.TimeScale = 0f;
        _switcher.OpenPanel(_quit);
        _host.Run(20);
        Assert.False(_switcher.Sliding);
        Assert.Equal(Vec2.Zero, Offset(_quit));
        Assert.False(_menu.Owner.ActiveSelf);
    }

    [Fact]
    public void APanelOpenedDuringASlideEndsThatSlideFirst()
    {
        _switcher.OpenPanel(_quit);
        _host.Run(5);
        _switcher.OpenPanel(_menu);
        Assert.Same(_quit, _switcher.Closing);
        // Cutting the first slide short must put the menu back at x = 10 before the new one
        // begins. Starting from its half-way offset would give some other x than 10 plus the
        // distance.
        Assert.Equal(new Vec2(10f + _switcher.SlideDistance, 20f), Offset(_menu));

        _host.Run(20);
        Assert.True(_menu.Owner.ActiveSelf);
        Assert.False(_quit.Owner.ActiveSelf);
        Assert.Equal(Vec2.Zero, Offset(_quit));
        Assert.Equal(new Vec2(10f, 20f), Offset(_menu));
    }

    [Fact]
    public void OpeningTheOpenPanelOrNothingChangesNothing()
    {
        _switcher.OpenPanel(_menu);
        Assert.False(_switcher.Sliding);
        Assert.Equal(new Vec2(10f, 20f), Offset(_menu));

        _switcher.OpenPanel(null);
        Assert.Same(_menu, _switcher.Open);
        // The log has counted since the runtime was made, so set-up and both calls together may
        // give just one warning.
        Assert.Equal(1, _runtime.Log.WarningCount);
    }

    [Fact]
    public void WithNoSlideTimeThePanelsSwitchAtOnce()
    {
        _switcher.SlideSeconds = 0f;
        _switcher.OpenPanel(_quit);
        // No frame runs after OpenPanel, so the switch has to be complete when the call returns.
        Assert.False(_menu.Owner.ActiveSelf);
        Assert.Equal(Vec2.Zero, Offset(_quit));
    }

    private static Animator Panel(Scene scene, string name, Vec2 offset)
    {
        SceneObject o = scene.CreateObject(name);
        o.AddComponent(new Image { Offset = offset });
        return o.AddComponent<Animator>();
    }
}
