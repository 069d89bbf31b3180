using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Game.Tests.Flow;

/// <summary>Where the back key leads from each panel, what a start puts on the sound icons and the graphics slider, and the shown-value cache.</summary>
public class BackKeyAndStartTests
{
    private static SceneObject Panel(Scene scene, string name, SceneObject? parent)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.AddComponent(new Image { Size = new Vec2(600f, 400f) });
        o.AddComponent<Animator>();
        o.SetActive(false);
        return o;
    }

    [Theory]
    [InlineData("store", "MainMenuPanel")] // a panel the main menu opened: back to the menu
    [InlineData("controls", "StorePanel")] // a panel opened from another: back to that one
    [InlineData("elsewhere", "QuitPanel")] // not one of the menu's panels: the back key asks to quit
    [InlineData("hidden store", "QuitPanel")] // the menu's panel open but not shown (its menu hidden)
    [InlineData("main menu", "QuitPanel")]
    [InlineData("quit", "MainMenuPanel")] // on the quit panel it stays in the game, as the panel's Stay does
    public void TheBackKeyGoesBackFromAMenuPanelStaysFromTheQuitPanelAndAsksToQuitFromAnywhereElse(string open, string expected)
    {
        SceneObject? store = null, controls = null, elsewhere = null;
        var g = new FlowGame(extra: (scene, parts) =>
        {
            store = Panel(scene, "StorePanel", parts.MainMenuGUI);
            controls = Panel(scene, "ControlsPanel", parts.MainMenuGUI);
            controls.AddComponent(new BackKeyPanel { Target = store });
            elsewhere = Panel(scene, "ElsewherePanel", null);
        });
        g.Frames(1);
        FlowGame.Parts s = g.Game;
        SceneObject panel = open switch
        {
            "store" or "hidden store" => store!,
            "controls" => controls!,
            "elsewhere" => elsewhere!,
            "main menu" => s.MainMenu,
            _ => s.Quit,
        };
        s.Switcher.OpenPanel(panel.GetComponent<Animator>());
        g.Seconds(1f);
        if (open == "hidden store")
        {
            s.MainMenuGUI.SetActive(false);
        }

        g.Input.Press(Key.Escape);
        g.Seconds(1f);

        Assert.Equal(expected, s.Switcher.Open?.Owner.Name);
        Assert.True(s.Switcher.Open!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-4, false)]
    public void AStartShowsTheSoundIconOfTheSavedSettingWhateverTheSceneLeftOn(int sound, bool on)
    {
        var g = new FlowGame(extra: (_, parts) =>
        {
            // The scene leaves the icons the wrong way round for the setting.
            parts.SoundsButton[0].SetActive(!on);
            parts.SoundsButton[1].SetActive(on);
            parts.Music.SetActive(!on);
        });
        g.Prefs.SetInt("Sound", sound);
        g.Frames(1);

        Assert.Equal(on, g.Flow.IsOn);
        Assert.Equal(on, g.Game.Music.ActiveSelf);
        Assert.Equal(new[] { on, !on }, g.Game.SoundsButton.Select(o => o.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStartMakesTheGraphicsSliderRunFrom0ToTheTopStepInWholeSteps(bool firstStart)
    {
        var g = new FlowGame(extra: (_, parts) =>
        {
            parts.GraphicsSlider.Min = 2f;
            parts.GraphicsSlider.Max = 40f;
            parts.GraphicsSlider.WholeNumbers = false;
        });
        if (!firstStart)
        {
            g.Prefs.SetFloat("FirstTime", 1f);
            g.Prefs.SetFloat("Graphics", 3f);
        }

        g.Frames(1);

        Slider slider = g.Game.GraphicsSlider;
        Assert.Equal((0f, GUIManagerUGUI.GraphicsSliderMax, true), (slider.Min, slider.Max, slider.WholeNumbers));
    }

    [Fact]
    public void TheShownValueIsWrittenAgainWhenItsSetOfTextsGrowsShrinksOrIsWrittenByAnother()
    {
        var g = new Farlane.Testing.TestGame();
        Text Make(string name) => g.Scene.CreateObject(name).AddComponent<Text>();
        Text a = Make("a"), b = Make("b"), c = Make("c");
        var shown = new ShownValue();
        Assert.True(shown.Stale([a, b], 0));

        shown.WriteNumber([a, null, b], 42, " m");
        Assert.Equal(("42 m", "42 m"), (a.Value, b.Value));
        Assert.False(shown.Stale([a, null, b], 42));
        Assert.False(shown.Stale([a, b], 42));
        Assert.True(shown.Stale([a, b], 43));
        Assert.True(shown.Stale([a, b, c], 42));
        Assert.True(shown.Stale([a], 42));
        Assert.True(shown.Stale([b, a], 42));

        // A set that grew is written whole and then holds: the cache keeps only what it last wrote.
        shown.WriteNumber([a, b, c], 42);
        Assert.False(shown.Stale([a, b, c], 42));
        shown.WriteNumber([c], 7);
        Assert.False(shown.Stale([c], 7));
        Assert.True(shown.Stale([c, a], 7));

        c.Value = "x";
        Assert.True(shown.Stale([c], 7));

        // The widest whole number, with a suffix, fits.
        shown.WriteNumber([a], int.MinValue, " revivals");
        Assert.Equal("-2147483648 revivals", a.Value);
    }
}
