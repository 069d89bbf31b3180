/*
 * Drives the settings and controls screens of the real game scene and checks what the player sees,
 * what the key bindings hold and what the preferences keep. Each test begins with Start, which can
 * spoil or preset saved values before the game reads them, and then works on the components it
 * finds in the scene. A second Start in the same test opens the same folder, which stands for
 * quitting and starting again. The last test measures the layout of both cards instead.
 */
using Farlane.Content.Art;
using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Controls;
using Farlane.Game.Menus;
using Farlane.Game.Saves;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>The comfort settings and the key bindings, set on the settings screens and kept between starts.</summary>
public sealed class ComfortSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this folder lasts for one
    /// case, however many starts it makes, and goes with Dispose.
    /// </summary>
    private readonly TempPrefs _temp = new("comfort");

    private string _prefs => _temp.Folder;

    public void Dispose() => _temp.Dispose();

    /// <summary>The game from its first scene, run until the game scene's menu is up.</summary>
    private TestGame Start(Action<PreferenceStore>? before = null)
    {
        var g = _temp.Kept(new TestGame(randomSource: new SeededRandom(3), prefsFolder: _prefs));
        // Has to come before Register and LoadNow, so that a saved F11 is already refused when the
        // bindings are read.
        g.Runtime.Input.Bindings.Reserve(Key.F11); // as the window keeps its fullscreen switch
        // Runs once the store exists but before the game is registered or loaded, so what it
        // writes counts as saved by an earlier start.
        before?.Invoke(g.Runtime.Prefs);
        GameContent.Register(g.Runtime);
        g.Runtime.LoadNow(0);
        g.ReachGameScene();
        Assert.Equal(GameScene.Name, g.Scene.Name);
        return g;
    }

    /// <summary>
    /// The place of an action's key in the flat list of slots. With two slots per action and Jump
    /// as action 2, Jump's second key is 2 * 2 + 1 = 5. An unknown name gives a negative index.
    /// </summary>
    private static int Slot(string action, int slot) => Array.IndexOf(ControlBindings.Names, action) * KeyBindings.SlotsPerAction + slot;

    [Fact]
    public void EachComfortSettingAndARebindIsSavedAndReadAgainAtTheNextStart()
    {
        TestGame g = Start();
        var settings = g.Scene.FindComponent<GameSettings>()!;
        KeyBindings keys = g.Runtime.Input.Bindings;
        // The starting values are checked first, so that the values found after the restart cannot
        // be mere defaults.
        Assert.False(settings.ReduceMotionToggle!.IsOn);
        Assert.False(settings.SafeColoursToggle!.IsOn);
        Assert.Equal(1f, g.Runtime.Ui.TextScale);
        Assert.Equal(Key.W, keys.Get(2, 1));

        settings.ReduceMotionToggle.IsOn = true;
        settings.SafeColoursToggle.IsOn = true;
        // Each press goes one size on, from 0 to 1 to 2; a third goes round to 0, as the end of
        // the test checks.
        settings.FncTextSize();
        settings.FncTextSize();
        Assert.Equal(GameSettings.TextScales[2], g.Runtime.Ui.TextScale);
        Assert.Equal("Text size: Larger", settings.TextSizeButton!.Label);

        // Open the controls from the settings, press Jump's first key, then A: A leaves Left, which takes the up arrow.
        g.Scene.Find("ControlsButton")!.GetComponent<Button>()!.OnClick.Invoke();
        g.Seconds(0.5f);
        var controls = g.Scene.FindComponent<ControlsScreen>()!;
        Assert.True(controls.IsActiveAndEnabled);
        Assert.Equal("Up", controls.Slots[Slot("Jump", 0)].Label);
        controls.Slots[Slot("Jump", 0)].OnClick.Invoke();
        Assert.True(keys.Capturing);
        Assert.Equal(ControlsScreen.WaitingLabel, controls.Slots[Slot("Jump", 0)].Label);
        g.Input.At(1, s => s.KeyboardKeyDown = Key.A);
        g.Frames(2);
        Assert.False(keys.Capturing);
        // Get takes the action and then the slot: (2, 0) is Jump's first key and (0, 1) Left's
        // second. The two keys change places, so neither is bound twice and no slot is left empty.
        Assert.Equal(Key.A, keys.Get(2, 0));
        Assert.Equal(Key.UpArrow, keys.Get(0, 1));
        Assert.Equal("A", controls.Slots[Slot("Jump", 0)].Label);
        Assert.Equal("Up", controls.Slots[Slot("Left", 1)].Label);
        // The rebind is in the preferences as soon as it is made, without leaving the screen; the
        // flush below only takes it to the folder.
        Assert.Equal((int)Key.A, PrefKeys.Binding("Jump", 0).Read(g.Runtime.Prefs));
        Assert.Equal((int)Key.UpArrow, PrefKeys.Binding("Left", 1).Read(g.Runtime.Prefs));

        // The next game has a store of its own, so it sees only what this flush has written.
        Assert.Equal(FlushResult.Saved, g.Runtime.Prefs.Flush());
        TestGame next = Start();
        settings = next.Scene.FindComponent<GameSettings>()!;
        Assert.True(settings.ReduceMotionToggle!.IsOn);
        Assert.True(settings.SafeColoursToggle!.IsOn);
        Assert.Equal(GameSettings.TextScales[2], next.Runtime.Ui.TextScale);
        Assert.Equal("Text size: Larger", settings.TextSizeButton!.Label);
        keys = next.Runtime.Input.Bindings;
        Assert.Equal(Key.A, keys.Get(2, 0));
        Assert.Equal(Key.UpArrow, keys.Get(0, 1));
        Assert.Equal(Key.LeftArrow, keys.Get(0, 0));
        // A warning here would mean that the swapped keys were refused on reading.
        Assert.Equal(0, next.Warnings);

        // Round from larger back to normal.
        settings.FncTextSize();
        Assert.Equal(1f, next.Runtime.Ui.TextScale);
    }

    [Fact]
    public void TheKeyboardHintsNameTheKeysThePlayerBoundTheFrameTheyAreBound()
    {
        TestGame g = Start();
        Text menu = g.Scene.Find("MenuHints")!.GetComponent<Text>()!;
        var prompts = new List<InputPrompt>();
        foreach (SceneObject root in g.Scene.Roots)
        {
            root.GetComponentsInChildren(prompts);
        }

        // The run's hint is known by its keyboard text as written, before any key names are put
        // in. Single throws if no prompt or more than one has it.
        InputPrompt run = prompts.Single(p => p.Keyboard == Hud.KeyboardControls);
        Text paused = g.Scene.Find("PauseCard")!.FindDescendant("Hint")!.GetComponent<Text>()!;
        g.Scene.Find("PauseMenuGUI")!.SetActive(true);
        g.Frames(1);
        Assert.Equal("Arrows: move    Enter: select    Esc: back", menu.Value);
        Assert.Equal("Arrows: steer, jump, slide    P: pause", run.For(InputDevice.Keyboard));
        Assert.Equal("P to resume", paused.Value);

        // Only the second keys changed: the hints name the first.
        KeyBindings keys = g.Runtime.Input.Bindings;
        keys.Bind(Array.IndexOf(ControlBindings.Names, "Pause"), 1, Key.K);
        g.Frames(1);
        Assert.Equal("P to resume", paused.Value);

        keys.Bind(Array.IndexOf(ControlBindings.Names, "Pause"), 0, Key.K);
        keys.Bind(Array.IndexOf(ControlBindings.Names, "Back"), 0, Key.Q);
        // While the four directions are on the arrow keys the hints say "Arrows" for them all;
        // with one of them moved to J, each key has to be named.
        keys.Bind(Array.IndexOf(ControlBindings.Names, "Left"), 0, Key.J);
        g.Frames(1);
        Assert.Equal("J/Right/Up/Down: move    Enter: select    Q: back", menu.Value);
        Assert.Equal("J/Right/Up/Down: steer, jump, slide    K: pause", run.For(InputDevice.Keyboard));
        Assert.Equal("K to resume", paused.Value);
    }

    [Fact]
    public void TheSafeColoursReachTheObstaclesAndCoinsAlreadyOnTheRoadTheMomentTheyAreChosen()
    {
        TestGame g = Start();
        var settings = g.Scene.FindComponent<GameSettings>()!;
        var looks = new List<PaletteLook>();
        foreach (SceneObject root in g.Scene.Roots)
        {
            // Inactive objects are left out, so the count below is of looks in use.
            root.GetComponentsInChildren(looks, includeInactive: false);
        }

        // The road laid for the menu already carries obstacles and coins, in the usual colours.
        Assert.True(looks.Count >= 5, $"only {looks.Count} looks on the road");
        Assert.All(looks, l => Assert.Same(l.Usual, l.Owner.GetComponent<MeshRenderer>()!.Mesh));

        settings.SafeColoursToggle!.IsOn = true;
        // No frame runs between the toggle and this check, so the meshes have to change within the
        // setting itself.
        Assert.All(looks, l => Assert.Same(l.Safe, l.Owner.GetComponent<MeshRenderer>()!.Mesh));

        settings.SafeColoursToggle.IsOn = false;
        Assert.All(looks, l => Assert.Same(l.Usual, l.Owner.GetComponent<MeshRenderer>()!.Mesh));
    }

    [Fact]
    public void WaitingForAKeyStopsWithAClickOrEscapeAndDefaultsPutEveryKeyBack()
    {
        TestGame g = Start();
        KeyBindings keys = g.Runtime.Input.Bindings;
        g.Scene.Find("ControlsButton")!.GetComponent<Button>()!.OnClick.Invoke();
        g.Seconds(0.5f);
        var controls = g.Scene.FindComponent<ControlsScreen>()!;

        controls.BeginBind(Slot("Back", 1));
        g.Input.At(1, s => s.PointerPressed = true);
        g.Frames(2);
        Assert.False(keys.Capturing);
        // Waiting holds the slot that is to get the next key, or -1 when none is.
        Assert.Equal(-1, controls.Waiting);
        Assert.Equal("Backspace", controls.Slots[Slot("Back", 1)].Label);

        // A key the window keeps for itself binds nothing: the wait goes on.
        controls.BeginBind(Slot("Jump", 0));
        g.Input.At(1, s => s.KeyboardKeyDown = Key.F11);
        g.Frames(2);
        Assert.True(keys.Capturing);
        Assert.Equal(Slot("Jump", 0), controls.Waiting);
        Assert.Equal(Key.UpArrow, keys.Get(2, 0));

        // Escape calls the wait off too: it binds nothing, and the slot keeps its key.
        controls.BeginBind(Slot("Jump", 0));
        g.Input.At(1, s => s.KeyboardKeyDown = Key.Escape);
        g.Frames(2);
        Assert.False(keys.Capturing);
        Assert.Equal(-1, controls.Waiting);
        Assert.Equal(Key.UpArrow, keys.Get(2, 0));
        // Escape is also Back's first key, so calling off the wait must not move it from there.
        Assert.Equal(Key.Escape, keys.Get(5, 0));
        Assert.Equal("Up", controls.Slots[Slot("Jump", 0)].Label);

        // Without a changed key the table would equal the defaults already, and the check below
        // would prove nothing.
        keys.Bind(0, 0, Key.K);
        controls.FncDefaults();
        // Defaults is flat, two keys to an action: index 5 is action 5 / 2 = 2, slot 5 % 2 = 1,
        // which is Jump's second key.
        Assert.Equal(ControlBindings.Defaults, Enumerable.Range(0, ControlBindings.Defaults.Length).Select(i => keys.Get(i / 2, i % 2)));
        Assert.Equal((int)Key.LeftArrow, PrefKeys.Binding("Left", 0).Read(g.Runtime.Prefs));
    }

    /// <summary>
    /// A value that no slot may hold gives one warning, a key held by two slots the other. Only one
    /// value is saved in each case, so the whole table comes out as the defaults.
    /// </summary>
    [Theory]
    [InlineData("Bind.Jump", 999, ControlBindings.SlotDefaultWarning)] // no such key
    [InlineData("Bind.Left", (int)Key.W, ControlBindings.UnusableWarning)] // W is Jump's second key by default: bound twice
    [InlineData("Bind.Pause.2", (int)Key.PadStart, ControlBindings.SlotDefaultWarning)] // a gamepad button is no keyboard key
    [InlineData("Bind.Slide.2", (int)Key.F11, ControlBindings.SlotDefaultWarning)] // the fullscreen switch, bindable before
    public void ASavedTableThatCannotBeUsedGivesTheDefaultsAWarningAndStaysAsSaved(string key, int value, string warning)
    {
        TestGame g = Start(prefs => prefs.SetInt(key, value));
        KeyBindings keys = g.Runtime.Input.Bindings;
        Assert.Equal(ControlBindings.Defaults, Enumerable.Range(0, ControlBindings.Defaults.Length).Select(i => keys.Get(i / 2, i % 2)));
        Assert.Contains(g.Log.Entries, e => e.Message == warning);
        // The fallback lives in the bindings alone: reading a bad value does not write over it.
        Assert.Equal(value, g.Runtime.Prefs.GetInt(key));
    }

    [Fact]
    public void AKeyNoSlotMayHoldGivesWayToItsDefaultAndThePlayersOtherKeysStay()
    {
        // One good key and one bad one are saved together, to show that the fallback goes slot by
        // slot and leaves J on Left.
        TestGame g = Start(prefs =>
        {
            prefs.SetInt("Bind.Left", (int)Key.J);
            prefs.SetInt("Bind.Slide.2", (int)Key.F11);
        });
        KeyBindings keys = g.Runtime.Input.Bindings;
        Assert.Equal(Key.J, keys.Get(Array.IndexOf(ControlBindings.Names, "Left"), 0));
        Assert.Equal(Key.S, keys.Get(Array.IndexOf(ControlBindings.Names, "Slide"), 1));
        Assert.Contains(g.Log.Entries, e => e.Message == ControlBindings.SlotDefaultWarning);
        Assert.Equal((int)Key.F11, g.Runtime.Prefs.GetInt("Bind.Slide.2"));
    }

    /// <summary>
    /// The sizes are numbered 0 to 2, so -1 and 3 lie just outside either end, and the largest int
    /// far outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void ATextSizeOutOfRangeReadsAsNormal(int saved)
    {
        TestGame g = Start(prefs => prefs.SetInt(PrefKeys.TextSize.Key, saved));
        Assert.Equal(1f, g.Runtime.Ui.TextScale);
        Assert.Equal(GameSettings.TextSizeLabels[0], g.Scene.FindComponent<GameSettings>()!.TextSizeButton!.Label);
    }

    [Theory]
    [InlineData("SettingsCardFace")]
    [InlineData("ControlsCardFace")]
    public void EveryWidgetOfTheSettingsAndControlsCardsSitsInsideItsCardAndClearOfTheOthers(string cardName)
    {
        TestGame g = Start();
        SceneObject card = g.Scene.Find(cardName)!;
        // Both cards are measured at the canvas's reference size, so card and widgets share one
        // set of units.
        Vec2 screen = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        UiRect bounds = card.GetComponent<Image>()!.ScreenRect(screen);
        var all = new List<UiElement>();
        card.GetComponentsInChildren(all);

        // A button's own label sits inside it; the rest stand on their own.
        var widgets = all.Where(e => e.Owner != card && !(e.Owner.Parent?.GetComponent<Selectable>() != null)).ToList();
        // Guards the loops below, which would pass without checking anything if the card came up
        // nearly empty.
        Assert.True(widgets.Count > 10);
        foreach (UiElement w in widgets)
        {
            UiRect r = w.ScreenRect(screen);
            Assert.True(r.X >= bounds.X && r.Y >= bounds.Y && r.X + r.Width <= bounds.X + bounds.Width && r.Y + r.Height <= bounds.Y + bounds.Height,
                $"{w.Owner.Name} {r} leaves the card {bounds}");
        }

        for (int i = 0; i < widgets.Count; i++)
        {
            for (int j = i + 1; j < widgets.Count; j++)
            {
                UiRect a = widgets[i].ScreenRect(screen);
                UiRect b = widgets[j].ScreenRect(screen);
                // The comparisons are strict, so widgets that only touch are clear of each other:
                // if one spans 0 to 10 and the next starts at 10, 10 < 10 is false.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{widgets[i].Owner.Name} {a} overlaps {widgets[j].Owner.Name} {b}");
            }
        }
    }
}
