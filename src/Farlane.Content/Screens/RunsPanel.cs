using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Game.Menus;

namespace Farlane.Content.Screens;

/// <summary>
/// The Runs panel, opened from the main menu: the best ten runs by distance or by score, or the last ten,
/// one row each (date, distance, score, coins, world, revivals), the player's best marked, and a Watch
/// button on each row whose run kept a replay. The rows are filled by <see cref="RunsBoard"/> when the panel
/// opens and when another list is chosen.
/// </summary>
internal static class RunsPanel
{
    public const string Empty = RunsBoard.Empty;
    public const string BestMark = RunsBoard.BestMark;
    public const string WatchLabel = "Watch";
    public const string WorldTab = "World";
    public const string WorldEmpty = RunsBoard.WorldEmpty;
    public const string WorldUnavailable = RunsBoard.WorldUnavailable;
    public const string WorldOff = RunsBoard.WorldOff;

    private const float CardWidth = 1200f;
    private const float CardHeight = 640f;
    private const float TabWidth = 300f;
    private const float FirstRowY = -136f;
    private const float RowStep = 36f;
    private const float RowFont = 22f;
    // The Watch button sits at the row's right end (the row is CardWidth - 40 wide, so ends at 580), with the best
    // run's mark well clear of it: at the largest text size "BEST" grows to about 72 wide and ran into it.
    private const float WatchX = 514f;
    private const float WatchWidth = 120f;
    private const float WatchHeight = RowStep - 6f;
    private const float NoticeY = 228f;

    /// <summary>Heading, centre and width of each column, left to right, in the order of <see cref="RunsBoard"/>'s cells.</summary>
    public static readonly (string Heading, float X, float Width)[] Columns =
    {
        (RunsBoard.ColumnHeadings[0], -555f, 50f),
        (RunsBoard.ColumnHeadings[1], -405f, 230f),
        (RunsBoard.ColumnHeadings[2], -200f, 150f),
        (RunsBoard.ColumnHeadings[3], -40f, 150f),
        (RunsBoard.ColumnHeadings[4], 100f, 110f),
        (RunsBoard.ColumnHeadings[5], 210f, 90f),
        (RunsBoard.ColumnHeadings[6], 320f, 110f),
        (RunsBoard.ColumnHeadings[7], 400f, 90f),
    };

    public static SceneObject Build(MenuParts m)
    {
        Scene scene = m.Scene;
        SceneObject panel = UiKit.Panel(scene, "Runs", m.MainMenuGUI, active: false);
        SceneObject card = UiKit.CardAt(scene, "RunsCard", panel, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(CardWidth, CardHeight));
        UiKit.Label(scene, card, "Title", "Runs", new Vec2(0f, -CardHeight / 2f + 40f), UiKit.HeadingFont);

        var board = new RunsBoard();
        float tabY = -CardHeight / 2f + 100f;
        board.BestByDistance = Tab(m, card, "BestByDistance", "Best by distance", -TabWidth - 20f, tabY);
        board.BestByScore = Tab(m, card, "BestByScore", "Best by score", 0f, tabY);
        board.Latest = Tab(m, card, "LatestRuns", "Latest", TabWidth + 20f, tabY);
        // The world's daily board: only while a board server is named (RunsBoard hides it, and the tabs stay as above, otherwise).
        board.World = Tab(m, card, "WorldRuns", WorldTab, 0f, tabY);

        for (int c = 0; c < Columns.Length; c++)
        {
            board.Headings.Add(UiKit.Label(scene, card, "Heading" + c, Columns[c].Heading, new Vec2(Columns[c].X, FirstRowY - RowStep), UiKit.SmallFont,
                TextAlign.Center, Columns[c].Width, color: UiKit.Soft));
        }

        for (int i = 0; i < RunHistory.Shown; i++)
        {
            float y = FirstRowY + i * RowStep;
            SceneObject row = scene.CreateObject("Run" + i, card);
            board.Rows.Add(row.AddComponent(new Image { Color = RunsBoard.RowColor, Shape = ImageShape.Rounded, Offset = new Vec2(0f, y), Size = new Vec2(CardWidth - 40f, RowStep - 4f) }));
            var cells = new Text[Columns.Length];
            for (int c = 0; c < Columns.Length; c++)
            {
                cells[c] = UiKit.Label(scene, row, "Cell" + c, "", new Vec2(Columns[c].X, 0f), RowFont, TextAlign.Center, Columns[c].Width);
            }

            board.Cells.Add(cells);
            Button watch = UiKit.Button(scene, row, "Watch", WatchLabel, new Vec2(WatchX, 0f), WatchWidth, WatchHeight, UiKit.SmallFont).Clicks(m.Flow);
            board.WatchButtons.Add(watch);
        }

        board.EmptyText = UiKit.Label(scene, card, "NoRuns", Empty, new Vec2(0f, FirstRowY + RowStep * 2f), UiKit.BodyFont, width: CardWidth - 80f, color: UiKit.Soft);
        board.Notice = UiKit.Label(scene, card, "RunsNotice", "", new Vec2(0f, NoticeY), UiKit.SmallFont, width: CardWidth - 60f, color: UiKit.Gold);
        panel.AddComponent(board);
        Button back = m.Back(card, CardHeight);
        MenuParts.FocusOrder(panel, board.BestByDistance, back);
        return panel;
    }

    private static Button Tab(MenuParts m, SceneObject card, string name, string label, float x, float y) =>
        UiKit.Button(m.Scene, card, name, label, new Vec2(x, y), TabWidth, UiKit.SmallButtonHeight, UiKit.SmallButtonFont).Clicks(m.Flow);
}
