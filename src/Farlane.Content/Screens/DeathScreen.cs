using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Menus;

namespace Farlane.Content.Screens;

/// <summary>
/// The death screen (DeathGUI): this run's score, coins and distance, the best score, the revival offer
/// with the number of revivals held, and the way back to the main menu. It starts switched off; the flow
/// manager shows it 3 s after the crash.
/// </summary>
internal static class DeathScreen
{
    public const string Heading = "Crashed!";
    public const string ReviveLabel = "Revive";
    public const string PlayAgainLabel = "Play again";
    private const float CardWidth = 600f;
    private const float CardHeight = 660f;
    private const float CardMargin = 30f;

    public const string NoRevivalHint = "No revival held: the store sells them";

    public static (SceneObject Gui, SceneObject RevivalButton, Text RevivalText, Text Score) Build(MenuParts m)
    {
        Scene scene = m.Scene;
        SceneObject gui = UiKit.Canvas(scene, "DeathGUI", 20);
        UiKit.Shade(scene, gui);
        SceneObject card = UiKit.CardAt(scene, "DeathCard", gui, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(CardWidth, CardHeight));
        UiKit.Label(scene, card, "Title", Heading, new Vec2(0f, -278f), UiKit.TitleFont, color: UiKit.DangerHighlight);

        // A new best, in gold; else how far the best is.
        Text bestLine = UiKit.Label(scene, card, "BestLine", "", new Vec2(0f, -222f), UiKit.BodyFont, width: CardWidth - 2f * CardMargin, color: UiKit.Gold);

        Text score = Row(scene, card, "Score", "Score", -174f, 40f);
        Text running = Row(scene, card, "Running", "from running", -136f, UiKit.SmallFont + 2f);
        Text pickups = Row(scene, card, "Pickups", "from pickups", -106f, UiKit.SmallFont + 2f);
        m.DeathBest = Row(scene, card, "Best", "Best", -66f, 30f);
        Text coins = Row(scene, card, "Coins", "Coins", -28f, 30f);
        Text distance = Row(scene, card, "Distance", "Distance", 10f, 30f);

        // The revival offer: shown by the flow manager while a revival is held.
        SceneObject revival = scene.CreateObject("RevivalButton", card);
        revival.AddComponent(new Image { Color = Color.Clear, Offset = new Vec2(0f, 112f), Size = new Vec2(420f, 110f) });
        m.Revive = UiKit.Button(scene, revival, "Revive", ReviveLabel, new Vec2(0f, -18f), 360f, 70f, 34f).Green().Clicks(m.Flow);
        m.Revive.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.FncRevive));
        UiKit.Icon(scene, m.Revive.Owner, "Heart", ImageShape.Heart, UiKit.DangerHighlight, new Vec2(-130f, -2f), 34f);
        Text revivals = UiKit.Label(scene, revival, "RevivalText", "", new Vec2(0f, 38f), UiKit.SmallFont + 2f, color: UiKit.Soft);

        // In the offer's place while none is held, so the card is not left with a gap.
        Text hint = UiKit.Label(scene, card, "NoRevivalHint", NoRevivalHint, new Vec2(0f, 112f), UiKit.SmallFont + 2f, width: CardWidth - 2f * CardMargin, color: UiKit.Soft);

        // Straight into a new run, or back to the menu; side by side at the foot of the card.
        const float footY = CardHeight / 2f - 66f;
        const float footWidth = 250f;
        m.PlayAgain = UiKit.Button(scene, card, "PlayAgain", PlayAgainLabel, new Vec2(-footWidth / 2f - 12f, footY), footWidth).Green().Clicks(m.Flow);
        m.PlayAgain.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.hitPlayAgain));
        m.DeathMainMenu = UiKit.Button(scene, card, "MainMenu", "Main menu", new Vec2(footWidth / 2f + 12f, footY), footWidth).Clicks(m.Flow);
        m.DeathMainMenu.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.hitGamePlayMainMenu));
        MenuParts.FocusOrder(gui, m.Revive, m.PlayAgain, m.DeathMainMenu).YieldsToScreensAbove = true;

        gui.AddComponent(new DeathStats
        {
            Cheer = m.Art.Clips[Farlane.Content.Art.SoundBank.PowerUpClip],
            Voice = gui.AddComponent(new SoundSource()),
            Score = m.Runner.Root.GetComponent<Farlane.Game.Score.PlayerScoreUGUI>(),
            Coins = coins,
            Distance = distance,
            Running = running,
            Pickups = pickups,
            BestLine = bestLine,
            Revival = revival,
            NoRevivalHint = hint.Owner,
        });
        gui.SetActive(false);
        return (gui, revival, revivals, score);
    }

    /// <summary>A line of the results: the name on the left half, the value on the right half.</summary>
    private static Text Row(Scene scene, SceneObject card, string name, string label, float y, float size)
    {
        UiKit.Label(scene, card, name + "Label", label, new Vec2(-120f, y), MathF.Max(UiKit.SmallFont, size * 0.8f), TextAlign.Right, 220f, color: UiKit.Soft);
        return UiKit.Label(scene, card, name + "Value", "0", new Vec2(130f, y), size, TextAlign.Left, 220f);
    }
}
