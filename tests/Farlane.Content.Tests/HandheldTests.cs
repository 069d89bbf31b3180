using Farlane.Content.Screens;
using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Menus;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>The game on a 1280×800 handheld, played with a gamepad: legible text, pad prompts, back by B.</summary>
public class HandheldTests
{
    private static readonly Vec2 Handheld = new(1280f, 800f);

    private sealed class Game : MenuGame
    {
        public Game()
            : base(Handheld)
        {
        }

        public static List<T> All<T>(Scene scene) where T : class
        {
            var all = new List<T>();
            foreach (SceneObject root in scene.Roots)
            {
                root.GetComponentsInChildren(all, includeInactive: true);
            }

            return all;
        }
    }

    [Fact]
    public void TheSmallestFontKeepsCapitals12PxHigh()
    {
        Assert.True(UiKit.MinFont * UiKit.CapHeightRatio >= UiKit.MinCapHeight);
        Assert.True(UiKit.SmallFont >= UiKit.MinFont);
    }

    /// <summary>Every text and button label of the loading and game scenes, shown or not, at 1280×800.</summary>
    [Fact]
    public void NoTextInTheLoadingOrGameSceneIsSmallerThanTheLegibleMinimumAt1280x800()
    {
        var g = new Game();
        g.Frames(1);
        Assert.Equal(LoadingScreen.Name, g.Scene.Name);
        var small = new List<string>();
        void Check(Scene scene)
        {
            float scale = UiSystem.Scale(Handheld);
            foreach (Text t in Game.All<Text>(scene))
            {
                if (t.FontSize * scale < UiKit.MinFont)
                {
                    small.Add($"{scene.Name}/{t.Owner.Name} \"{t.Value}\" {t.FontSize}");
                }
            }

            foreach (Button b in Game.All<Button>(scene))
            {
                if (b.Label.Length > 0 && b.FontSize * scale < UiKit.MinFont)
                {
                    small.Add($"{scene.Name}/{b.Owner.Name} button \"{b.Label}\" {b.FontSize}");
                }
            }
        }

        Check(g.Scene);
        g.ReachMainMenu();
        Check(g.Scene);
        Assert.Empty(small);
        Assert.True(Game.All<Text>(g.Scene).Count > 30);
    }

    /// <summary>
    /// In the smallest window the game allows, where the interface is drawn smallest, no capital letter of any
    /// text, button or switch label of the loading and game scenes is under 12 px high.
    /// </summary>
    [Fact]
    public void NoTextIsUnder12PxHighInTheSmallestWindowTheGameAllows()
    {
        var g = new Game();
        g.Frames(1);
        var smallest = new Vec2(InterfaceScale.MinWindowWidth, InterfaceScale.MinWindowHeight);
        float scale = UiSystem.Scale(smallest);
        var small = new List<string>();
        void Check(Scene scene)
        {
            foreach (UiElement e in Game.All<UiElement>(scene))
            {
                (string line, float font) = e switch
                {
                    Text t => (t.Value, t.FontSize),
                    Button b => (b.Label, b.FontSize),
                    Toggle tg => (tg.Label, tg.LabelFontSize),
                    _ => ("", 0f),
                };
                float capitals = font * scale * InterfaceScale.CapHeightRatio;
                if (e is Text or Button or Toggle && capitals < InterfaceScale.MinCapHeight)
                {
                    small.Add($"{scene.Name}/{e.Owner.Name} \"{line}\" {font}: {capitals:0.0} px");
                }
            }
        }

        Check(g.Scene);
        g.ReachMainMenu();
        Check(g.Scene);
        Assert.Empty(small);

        // A window any smaller in either way draws the interface smaller.
        Assert.True(UiSystem.Scale(smallest - new Vec2(1f, 0f)) < scale || UiSystem.Scale(smallest - new Vec2(0f, 1f)) < scale);
    }

    /// <summary>The quit, pause and death screens and the store's question darken the whole window behind their cards, whatever its shape.</summary>
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(500f, 1000f)]
    [InlineData(1920f, 400f)]
    [InlineData(320f, 240f)]
    public void EveryShadeBehindACardCoversTheWholeWindow(float w, float h)
    {
        var g = new Game();
        g.ReachMainMenu();
        var screen = new Vec2(w, h);
        List<Image> shades = Game.All<Image>(g.Scene).Where(i => i.Owner.Name == "Shade").ToList();
        Assert.Equal(4, shades.Count);
        foreach (Image shade in shades)
        {
            Assert.Equal(new UiRect(0f, 0f, w, h), shade.ScreenRect(screen));
        }
    }

    /// <summary>At 1280×800 and 1280×720 every widget the screens build lies inside the window.</summary>
    [Theory]
    [InlineData(1280f, 800f)]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1200f)]
    public void EveryWidgetOfTheGameSceneFitsTheWindow(float w, float h)
    {
        var g = new Game();
        g.ReachMainMenu();
        var screen = new Vec2(w, h);
        var outside = new List<string>();
        foreach (UiElement e in Game.All<UiElement>(g.Scene))
        {
            UiRect r = e.ScreenRect(screen);
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f)
            {
                outside.Add($"{e.Owner.Name} {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");
            }
        }

        Assert.Empty(outside);
    }

    private const string DefaultKeysHint = "Arrows: move    Enter: select    Esc: back";

    [Fact]
    public void PromptsNameThePadsButtonsOnceThePadIsUsedAndTheKeysAgainAfterAKey()
    {
        var g = new Game();
        g.ReachMainMenu();
        Text hints = g.Scene.Find("MenuHints")!.GetComponent<Text>()!;
        Toggle tilt = g.Scene.FindComponent<GameSettings>()!.TiltToggle!;
        Assert.Equal(DefaultKeysHint, hints.Value);

        g.Input.Use(InputDevice.Gamepad);
        g.Frames(1);
        Assert.Equal(MainMenu.GamepadHint, hints.Value);
        Assert.DoesNotContain("Enter", hints.Value, StringComparison.Ordinal);
        g.Input.Use(InputDevice.Keyboard);
        g.Frames(1);
        Assert.Equal(DefaultKeysHint, hints.Value);
        Assert.Equal(SettingsPanel.TiltKeyboard, tilt.Label);
    }

    /// <summary>
    /// The pad alone through the settings: A opens them, the D-pad moves the focus and steps the graphics
    /// slider, A flips a switch, B goes back to the main menu (not to the quit panel), and B there asks to quit.
    /// </summary>
    [Fact]
    public void SettingsByPadAloneAndBGoesBackToTheMainMenuThenToTheQuitPanel()
    {
        var g = new Game();
        g.ReachMainMenu();
        g.Input.Use(InputDevice.Gamepad);
        g.Frames(1);
        Assert.Equal("Play", g.Focused?.Owner.Name);
        g.Key(Key.DownArrow);
        g.Key(Key.DownArrow);
        Assert.Equal("SettingsButton", g.Focused?.Owner.Name);
        g.Key(Key.PadA, 30);
        SceneObject settings = g.Scene.Find("Settings")!;
        Assert.True(settings.ActiveInHierarchy);
        Assert.Equal("SoundButton", g.Focused?.Owner.Name);
        Toggle tilt = g.Scene.FindComponent<GameSettings>()!.TiltToggle!;
        Assert.Equal(SettingsPanel.TiltGamepad, tilt.Label);

        g.Key(Key.DownArrow);
        Slider graphics = g.Flow.GraphicsSlider!;
        Assert.Same(graphics, g.Focused);
        float before = graphics.Value;
        g.Key(Key.LeftArrow);
        Assert.Equal(Math.Max(0f, MathF.Round(before) - 1f), graphics.Value);
        g.Key(Key.RightArrow);
        g.Key(Key.RightArrow);
        Assert.Equal(Math.Min(GUIManagerUGUI.GraphicsSliderMax, MathF.Max(0f, MathF.Round(before) - 1f) + 2f), graphics.Value);
        Assert.Same(graphics, g.Focused); // left and right stepped the slider, not the focus

        g.Key(Key.DownArrow);
        g.Key(Key.DownArrow);
        Toggle fog = g.Scene.FindComponent<GameSettings>()!.FogToggle!;
        Assert.Same(fog, g.Focused);
        bool fogWas = fog.IsOn;
        g.Key(Key.PadA);
        Assert.NotEqual(fogWas, fog.IsOn);

        // B is the back key: on the settings it goes back to the main menu, not to the quit panel.
        g.Key(Key.Escape, 30);
        Assert.False(g.Flow.Quit!.ActiveInHierarchy);
        Assert.True(g.Flow.MainMenu!.ActiveInHierarchy);
        Assert.False(settings.ActiveInHierarchy);
        Assert.Equal("SettingsButton", g.Focused?.Owner.Name);

        // On the main menu itself it asks to quit.
        g.Key(Key.Escape, 30);
        Assert.True(g.Flow.Quit.ActiveInHierarchy);
        Assert.Equal(0, g.Errors);
    }
}
