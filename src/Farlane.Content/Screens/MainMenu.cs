using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Menus;

namespace Farlane.Content.Screens;

/// <summary>
/// The main menu: the game's name, a column of buttons on the left (Play, Store, Settings, Achievements,
/// Runs, the daily run, then Rate us, More games and Exit), the coin total and best score at the top right, the
/// player's three missions between them. The runner
/// stands to the right, seen by the menu camera.
/// </summary>
internal static class MainMenu
{
    public const string Title = "FARLANE";
    public const string Tagline = "run the endless road";

    private const float ColumnX = 250f;
    private const float ColumnWidth = 360f;
    private const float Gap = 64f;
    private const float ColumnButtonHeight = 56f;

    /// <summary>The main menu's notice sits a line and a half above the key hints at the bottom right.</summary>
    private const float NoticeAboveHints = 40f;

    /// <summary>Tall enough for the whole column, and inside a 1280×720 window with room to spare.</summary>
    private const float CardHeight = 680f;

    /// <summary>Builds the menu canvas (MainMenuGUI) and its own panel; the panels it opens are added by their builders.</summary>
    public static void Build(MenuParts m)
    {
        Scene scene = m.Scene;
        m.MainMenuGUI = UiKit.Canvas(scene, "MainMenuGUI", 10);
        SceneObject panel = UiKit.Panel(scene, "MainMenu", m.MainMenuGUI);
        m.MainMenu = panel;

        var left = new Vec2(0f, 0.5f);
        SceneObject card = UiKit.CardAt(scene, "MenuCard", panel, left, new Vec2(ColumnX, 0f), new Vec2(ColumnWidth + 60f, CardHeight));
        UiKit.Label(scene, card, "Title", Title, new Vec2(0f, -288f), UiKit.TitleFont, width: ColumnWidth + 40f, color: UiKit.Gold);
        UiKit.Label(scene, card, "Tagline", Tagline, new Vec2(0f, -242f), UiKit.SmallFont + 2f, width: ColumnWidth, color: UiKit.Soft);

        const float playY = -176f;
        m.Play = UiKit.Button(scene, card, "Play", "PLAY", new Vec2(0f, playY), ColumnWidth, 78f, 40f).Green().Clicks(m.Flow);
        m.Play.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.hitMainMenuPlay));
        float y = playY + 76f;
        Button store = UiKit.Button(scene, card, "StoreButton", "Store", new Vec2(0f, y), ColumnWidth, ColumnButtonHeight);
        Button settings = UiKit.Button(scene, card, "SettingsButton", "Settings", new Vec2(0f, y + Gap), ColumnWidth, ColumnButtonHeight);
        Button achievements = UiKit.Button(scene, card, "AchievementsButton", "Achievements", new Vec2(0f, y + Gap * 2f), ColumnWidth, ColumnButtonHeight);
        Button runs = UiKit.Button(scene, card, "RunsButton", "Runs", new Vec2(0f, y + Gap * 3f), ColumnWidth, ColumnButtonHeight);
        Button daily = UiKit.Button(scene, card, "DailyButton", DailyButton.Label, new Vec2(0f, y + Gap * 4f), ColumnWidth, ColumnButtonHeight, UiKit.SmallButtonFont)
            .Green().Clicks(m.Flow);
        daily.Owner.AddComponent(new DailyButton { Button = daily });
        float small = (ColumnWidth - 12f) / 2f;
        float rowY = y + Gap * 5f - 4f;
        Button rate = UiKit.Button(scene, card, "RateUs", "Rate us", new Vec2(-small / 2f - 6f, rowY), small, UiKit.SmallButtonHeight, UiKit.SmallButtonFont).Clicks(m.Flow);
        rate.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.FncRateUs));
        Button more = UiKit.Button(scene, card, "MoreGames", "More games", new Vec2(small / 2f + 6f, rowY), small, UiKit.SmallButtonHeight, UiKit.SmallButtonFont).Clicks(m.Flow);
        more.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.FncMoreGame));
        Button exit = UiKit.Button(scene, card, "Exit", "Exit", new Vec2(0f, rowY + 58f), ColumnWidth, UiKit.SmallButtonHeight, UiKit.SmallButtonFont).Red().Clicks(m.Flow);
        exit.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.hitMainMenuExit));

        Stats(m, panel);
        MenuHints(m);
        MenuNotice notice = UiKit.Notice(scene, panel, "MenuNotice", new Vec2(-UiKit.EdgeMargin, -UiKit.EdgeMargin / 2f - NoticeAboveHints), 760f, TextAlign.Right, new Vec2(1f, 1f));
        notice.Owner.AddComponent(new BrowserNotice { Notice = notice });
        MenuParts.FocusOrder(panel, m.Play).RememberFocus = true;

        // The panels the buttons open are built next to the main menu's; the buttons are wired once they exist.
        m.MenuButtons = (store, settings, achievements);
        m.RunsButton = runs;
    }

    /// <summary>The keyboard's hint, the player's keys put in ("Arrows: move    Enter: select    Esc: back" with the default keys).</summary>
    public const string KeyboardHint = "{Moves}: move    {Confirm}: select    {Back}: back";
    public const string GamepadHint = "D-pad: move    A: select    B: back";

    /// <summary>What moves, presses and goes back, bottom right of every menu panel, clear of the button column.</summary>
    private static void MenuHints(MenuParts m) =>
        PromptLabel.Build(m.Scene, m.MainMenuGUI, "MenuHints", KeyboardHint, GamepadHint, new Vec2(-UiKit.EdgeMargin, -UiKit.EdgeMargin / 2f),
            TextAlign.Right, 620f, new Vec2(1f, 1f));

    public const string TotalLabel = "TOTAL";
    public const string SpendLabel = "TO SPEND";
    public const string BestLabel = "BEST";

    /// <summary>The stats card's rows, a line apart: the coins of every run, the coins left to spend, the best score.</summary>
    private const float StatsRowStep = 38f;

    /// <summary>The labels' column ends here and the values' begins a gap after it, so neither runs into the other at any text size.</summary>
    private const float LabelRight = -30f;
    private const float LabelWidth = 120f;
    private const float ValueLeft = -14f;
    private const float ValueWidth = 184f;

    /// <summary>
    /// Top right: the coins collected over all runs, beside them the coins left to spend in the store (what
    /// purchases took is gone from it, not from the total), and the best score, each labelled.
    /// </summary>
    private static void Stats(MenuParts m, SceneObject panel)
    {
        Scene scene = m.Scene;
        var topRight = new Vec2(1f, 0f);
        SceneObject card = UiKit.CardAt(scene, "StatsCard", panel, topRight, new Vec2(-200f, 86f), new Vec2(340f, 132f));
        UiKit.Icon(scene, card, "CoinIcon", ImageShape.Coin, UiKit.Gold, new Vec2(-148f, -StatsRowStep), 26f);
        m.MenuCoins = StatsRow(scene, card, "CoinTotal", TotalLabel, -StatsRowStep);
        m.MenuSpendable = StatsRow(scene, card, "Spendable", SpendLabel, 0f);
        m.MenuBest = StatsRow(scene, card, "BestScore", BestLabel, StatsRowStep);
        card.AddComponent(new SpendableCoins { Value = m.MenuSpendable });

        // The three missions at the top, between the menu's column and the coins, clear of the runner on the stage.
        SceneObject missions = UiKit.CardAt(scene, "MissionsCard", panel, new Vec2(0.5f, 0f), new Vec2(45f, 92f), new Vec2(420f, 144f));
        MissionList.Build(scene, missions, -50f, 400f);
    }

    private static Text StatsRow(Scene scene, SceneObject card, string name, string label, float y)
    {
        UiKit.Label(scene, card, name + "Label", label, new Vec2(LabelRight - LabelWidth / 2f, y), UiKit.SmallFont, TextAlign.Right, LabelWidth, color: UiKit.Soft);
        return UiKit.Label(scene, card, name, "0", new Vec2(ValueLeft + ValueWidth / 2f, y), 28f, TextAlign.Left, ValueWidth);
    }
}
