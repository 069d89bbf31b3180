/*
 * Builds the key-binding panel, switched off, on the main menu's canvas and returns it for the
 * caller to open. Build stores each row's key buttons in the Slots array of one ControlsScreen,
 * whose BeginBind and FncDefaults the clicks call. That component joins the panel last, once its
 * array is full. The back button and the back key both lead to the settings panel passed in.
 */
using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Controls;

namespace Farlane.Content.Screens;

/// <summary>
/// The "Controls" panel, opened from the settings: a row per action with its two keys, "Defaults", and a
/// back button to the settings. <see cref="ControlsScreen"/> does the binding.
/// </summary>
internal static class ControlsPanel
{
    public const string Hint = "Choose a key, then press the new key for it";

    private const float CardHeight = 620f;
    private const float CardWidth = 760f;
    private const float RowStep = 56f;
    /// <summary>
    /// Measured from the card's centre, growing downward: row 0 is at -212, row 1 at -156. The hint
    /// lies at 200, so row 6 at 124 clears it, while row 7 at 180 would run into it.
    /// </summary>
    private const float FirstRow = -212f;
    private const float LabelX = -220f;
    private const float FirstKeyX = 20f;
    private const float SecondKeyX = 250f;
    private const float KeyWidth = 210f;
    private const float KeyHeight = 46f;

    public static SceneObject Build(MenuParts m, SceneObject settings)
    {
        Scene scene = m.Scene;
        SceneObject panel = UiKit.Panel(scene, "Controls", m.MainMenuGUI, active: false);
        SceneObject card = UiKit.CardAt(scene, "ControlsCard", panel, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(CardWidth, CardHeight));
        UiKit.Label(scene, card, "Title", "Controls", new Vec2(0f, -CardHeight / 2f + 42f), UiKit.HeadingFont);

        var screen = new ControlsScreen { Slots = new Button[ControlBindings.Names.Length * KeyBindings.SlotsPerAction] };
        var order = new List<Selectable>();
        for (int a = 0; a < ControlBindings.Names.Length; a++)
        {
            string name = ControlBindings.Names[a];
            float y = FirstRow + a * RowStep;
            UiKit.Label(scene, card, name + "Label", name, new Vec2(LabelX, y), UiKit.BodyFont, TextAlign.Right, 240f);
            for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
            {
                // With two slots per action, action 3 has slots 6 and 7. Declared inside the loop
                // so that each click handler captures its own number; a and s would reach the
                // handlers with their final values.
                int slot = a * KeyBindings.SlotsPerAction + s;
                float x = s == 0 ? FirstKeyX : SecondKeyX;
                Button b = UiKit.Button(scene, card, name + "Key" + (s + 1), "", new Vec2(x, y), KeyWidth, KeyHeight, UiKit.SmallButtonFont);
                b.OnClick.Add(() => screen.BeginBind(slot));
                b.Clicks(m.Flow);
                screen.Slots[slot] = b;
                order.Add(b);
            }
        }

        float bottom = CardHeight / 2f - 52f;
        UiKit.Label(scene, card, "Hint", Hint, new Vec2(0f, bottom - 58f), 22f, width: CardWidth - 60f, color: UiKit.Soft);
        Button defaults = UiKit.Button(scene, card, "Defaults", "Defaults", new Vec2(-140f, bottom), 240f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont);
        defaults.OnClick.Add(screen.FncDefaults);
        defaults.Clicks(m.Flow);
        Button back = UiKit.Button(scene, card, "Back", "Back", new Vec2(140f, bottom), 240f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont);
        // Opens reads the Animator of settings at once, so that panel must already have one; it
        // also adds the click sound's wiring through Clicks.
        m.Opens(back, settings);
        panel.AddComponent(new Farlane.Game.Flow.BackKeyPanel { Target = settings });
        order.Add(defaults);
        order.Add(back);
        MenuParts.FocusOrder(panel, order.ToArray());
        panel.AddComponent(screen);
        return panel;
    }
}
