/*
 * Builds the settings screen as a hidden tree of objects and returns its root. Build lays two
 * columns of widgets on one card, with RowLabel, SliderAt and ToggleAt placing the repeated
 * pieces, and then hands the finished widgets to the flow manager, OnlineSettings and
 * GameSettings, which work with them from then on. The MenuParts passed in must already hold its
 * scene, main menu, flow and runner, because Build reads them straight away.
 */
using Farlane.Content.Art;
using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Controls;
using Farlane.Game.Flow;
using Farlane.Game.Menus;

namespace Farlane.Content.Screens;

/// <summary>
/// The settings panel, opened from the main menu: on the left the sound switch, the graphics slider (five
/// whole steps), the music volume, fog, and steering by tilt instead of the three lanes; on the right the
/// comfort settings: reduce motion, the colour-blind-safe colours, the text size, and the "Controls" panel
/// for the keys. <see cref="GameSettings"/> reads and applies the saved values.
/// </summary>
internal static class SettingsPanel
{
    public const string SoundOnText = "Sound: On";
    public const string SoundOffText = "Sound: Off";

    public const string TiltKeyboard = "Steer by tilting (A/D or mouse)";
    public const string TiltGamepad = "Steer by tilting (left stick)";

    private const float CardHeight = 560f;
    private const float CardWidth = 1180f;
    /// <summary>
    /// Offsets are box centres measured from the card's middle, with y growing downwards: a widget
    /// 280 wide at -160 spans -300 to -20.
    /// </summary>
    private const float LabelX = -460f;
    private const float WidgetX = -160f;
    private const float WidgetWidth = 280f;
    private const float ToggleX = -300f;
    private const float ComfortX = 300f;
    private const float ComfortWidth = 480f;

    public static SceneObject Build(MenuParts m)
    {
        Scene scene = m.Scene;
        SceneObject panel = UiKit.Panel(scene, "Settings", m.MainMenuGUI, active: false);
        SceneObject card = UiKit.CardAt(scene, "SettingsCard", panel, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(CardWidth, CardHeight));
        UiKit.Label(scene, card, "Title", "Settings", new Vec2(0f, -CardHeight / 2f + 46f), UiKit.HeadingFont);

        // Left column: rows sit 72 apart from -170, so their centres fall at -170, -98, -26, 46
        // and 118.
        float y = -170f;
        const float step = 72f;
        RowLabel(scene, card, "Sound", y);
        Button sound = UiKit.Button(scene, card, "SoundButton", "", new Vec2(WidgetX, y), WidgetWidth, UiKit.SmallButtonHeight);
        sound.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.FncSoundHandler));
        SceneObject on = UiKit.Label(scene, sound.Owner, "SoundOn", SoundOnText, Vec2.Zero, UiKit.SmallButtonFont, width: WidgetWidth).Owner;
        SceneObject off = UiKit.Label(scene, sound.Owner, "SoundOff", SoundOffText, Vec2.Zero, UiKit.SmallButtonFont, width: WidgetWidth).Owner;
        // The button's own label is empty and these two texts lie on the same spot, so only one
        // should show at a time; the order is on, then off.
        m.Flow.SoundsButton = new[] { on, off };

        y += step;
        // This row holds two lines, so label and slider move up 12 to leave room for the level's
        // name: slider at -110, name at -76.
        RowLabel(scene, card, "Graphics", y - 12f);
        Slider graphics = SliderAt(scene, card, "GraphicsSlider", y - 12f, 0f, GUIManagerUGUI.GraphicsSliderMax, whole: true);
        Text graphicsName = UiKit.Label(scene, card, "GraphicsName", "", new Vec2(WidgetX, y + 22f), UiKit.SmallFont, width: WidgetWidth, color: UiKit.Soft);

        y += step;
        RowLabel(scene, card, "Music volume", y);
        Slider music = SliderAt(scene, card, "MusicSlider", y, 0f, 1f, whole: false);

        y += step;
        Toggle fog = ToggleAt(scene, card, "FogToggle", "Fog", y);

        y += step;
        Toggle tilt = ToggleAt(scene, card, "TiltToggle", TiltKeyboard, y);
        // The toggle starts with the keyboard wording; the prompt gets both wordings and the
        // toggle whose label they belong to.
        tilt.Owner.AddComponent(new InputPrompt { ToggleTarget = tilt, Keyboard = TiltKeyboard, Gamepad = TiltGamepad });

        // Back to the top for the right column, which uses the same step so that its rows line up
        // with the left ones.
        y = -170f;
        Toggle reduceMotion = ToggleAt(scene, card, "ReduceMotionToggle", "Reduce motion", y, ComfortX, ComfortWidth);
        y += step;
        Toggle safeColours = ToggleAt(scene, card, "SafeColoursToggle", "Colour-blind-safe colours", y, ComfortX, ComfortWidth);
        y += step;
        Button textSize = UiKit.Button(scene, card, "TextSizeButton", "", new Vec2(ComfortX, y), ComfortWidth - 80f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont).Clicks(m.Flow);
        y += step;
        Button controls = UiKit.Button(scene, card, "ControlsButton", "Controls", new Vec2(ComfortX, y), ComfortWidth - 80f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont);
        // The controls panel is given this panel as well, so it can only be built once this one
        // exists.
        m.Opens(controls, ControlsPanel.Build(m, panel));
        y += step;
        // Only while a board server is named; OnlineSettings hides both otherwise.
        Toggle online = ToggleAt(scene, card, "OnlineToggle", OnlineSettings.ToggleLabel, y, ComfortX, ComfortWidth);
        Text address = UiKit.Label(scene, card, "OnlineServer", "", new Vec2(ComfortX, y + 40f), UiKit.SmallFont, width: ComfortWidth, color: UiKit.Soft);

        Button back = m.Back(card, CardHeight);
        // Without RememberFocus, coming back from the controls panel would focus the sound button,
        // first in this order, instead of the button that was pressed.
        MenuParts.FocusOrder(panel, sound, graphics, music, fog, tilt, reduceMotion, safeColours, textSize, controls, back).RememberFocus = true;

        m.Flow.GraphicsSlider = graphics;
        m.Flow.MusicSlider = music;
        m.Flow.Fog = fog;
        m.Flow.ControlsTypeToggle = tilt;
        // This object and the next have no parent, so they are not switched off along with the
        // hidden panel.
        scene.CreateObject("OnlineSettings").AddComponent(new OnlineSettings { Toggle = online, Address = address });
        // Music and Runner are read from the menu parts at this moment, so both must be set before
        // Build runs; LoadBindings and ShowPalette are passed as methods, not called here.
        scene.CreateObject("GameSettings").AddComponent(new GameSettings
        {
            GraphicsName = graphicsName,
            MusicSlider = music,
            FogToggle = fog,
            TiltToggle = tilt,
            ReduceMotionToggle = reduceMotion,
            SafeColoursToggle = safeColours,
            TextSizeButton = textSize,
            Music = m.Flow.Music,
            Runner = m.Runner.Controls,
            LoadBindings = ControlBindings.Load,
            ShowPalette = PaletteLook.ShowChosen,
        });
        return panel;
    }

    /// <summary>
    /// Right-aligned in a box 240 wide, the text ends at -340, 40 short of the widget column's left
    /// edge.
    /// </summary>
    private static void RowLabel(Scene scene, SceneObject card, string text, float y) =>
        UiKit.Label(scene, card, text + "Label", text, new Vec2(LabelX, y), UiKit.BodyFont, TextAlign.Right, 240f);

    /// <summary>
    /// The slider is 20 narrower than the column and shares its centre, so it runs from -290 to
    /// -30.
    /// </summary>
    private static Slider SliderAt(Scene scene, SceneObject card, string name, float y, float min, float max, bool whole)
    {
        SceneObject o = scene.CreateObject(name, card);
        return o.AddComponent(new Slider { Min = min, Max = max, WholeNumbers = whole, Offset = new Vec2(WidgetX, y), Size = new Vec2(WidgetWidth - 20f, 30f) });
    }

    /// <summary>
    /// A toggle carries its own label, so it needs no RowLabel. The defaults fit the left column,
    /// spanning -560 to -40; the comfort column passes its own centre and width.
    /// </summary>
    private static Toggle ToggleAt(Scene scene, SceneObject card, string name, string label, float y, float x = ToggleX, float width = 520f)
    {
        SceneObject o = scene.CreateObject(name, card);
        return o.AddComponent(new Toggle { Label = label, Offset = new Vec2(x, y), Size = new Vec2(width, 42f) });
    }
}
