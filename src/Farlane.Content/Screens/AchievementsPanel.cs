/*
 * Builds a closed panel of one row per entry of the list, and beside it the object that keeps the
 * achievements during a run. Build makes the rows first, handing each row's check mark to the
 * keeper's list, then joins that list to the runner's score. The menu parts must already hold the
 * main menu and the runner, and they receive the list before Build returns the panel.
 */
using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Achievements;
using Farlane.Game.Score;

namespace Farlane.Content.Screens;

/// <summary>
/// The achievements panel, opened from the main menu, with the achievement list and the behaviour that
/// completes them: two for the distance of one run and two for its coins, each with a check mark once done.
/// </summary>
internal static class AchievementsPanel
{
    /// <summary>Title and what to do, in the order the completing behaviour numbers them.</summary>
    public static readonly (string Title, string Goal)[] List =
    {
        ("Road Runner", "Run more than " + Whole(AchivementAdderUGUI.FirstDistance) + " m in one run"),
        ("Marathon", "Run more than " + Whole(AchivementAdderUGUI.SecondDistance) + " m in one run"),
        ("Coin Collector", "Take more than " + Whole(AchivementAdderUGUI.FirstCoins) + " coins in one run"),
        ("Treasure Hunter", "Take more than " + Whole(AchivementAdderUGUI.SecondCoins) + " coins in one run"),
    };

    private const float CardHeight = 560f;
    private const float RowHeight = 92f;

    public static SceneObject Build(MenuParts m)
    {
        Scene scene = m.Scene;
        SceneObject panel = UiKit.Panel(scene, "Achievements", m.MainMenuGUI, active: false);
        SceneObject card = UiKit.CardAt(scene, "AchievementsCard", panel, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(700f, CardHeight));
        UiKit.Label(scene, card, "Title", "Achievements", new Vec2(0f, -CardHeight / 2f + 46f), UiKit.HeadingFont);

        var list = new AchivementsUGUI();
        // Offsets are from the card's middle and grow downwards: the first row sits at -280 + 130
        // = -150, and the four end at 126, leaving the foot of the card for the back button.
        float y = -CardHeight / 2f + 130f;
        for (int i = 0; i < List.Length; i++)
        {
            SceneObject row = scene.CreateObject("Achievement" + i, card);
            row.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.06f), Shape = ImageShape.Rounded, Offset = new Vec2(0f, y), Size = new Vec2(660f, RowHeight - 12f) });
            Image box = UiKit.Icon(scene, row, "Box", ImageShape.Rounded, new Color(0f, 0f, 0f, 0.45f), new Vec2(-290f, 0f), 52f);
            Image check = UiKit.Icon(scene, box.Owner, "Check", ImageShape.Check, UiKit.PlayHighlight, Vec2.Zero, 40f);
            check.Owner.SetActive(false);
            UiKit.Label(scene, row, "Name", List[i].Title, new Vec2(0f, -14f), 28f, TextAlign.Left, 480f);
            UiKit.Label(scene, row, "Goal", List[i].Goal, new Vec2(0f, 18f), UiKit.SmallFont, TextAlign.Left, 480f, color: UiKit.Soft);
            // Added in the order of List, since completion goes by position: a reordered row would
            // get another goal's check mark.
            list.achivements.Add(new Achivement(List[i].Title, check));
            y += RowHeight;
        }

        // Made at the scene's root, not under the panel: the panel starts inactive, and a
        // behaviour beneath it would not run while it is closed.
        SceneObject keeper = scene.CreateObject("Achievements");
        m.Achievements = keeper.AddComponent(list);
        keeper.AddComponent(new AchivementAdderUGUI { achivementscript = list, playerScore = m.Runner.Root.GetComponent<PlayerScoreUGUI>() });
        Button back = m.Back(card, CardHeight);
        MenuParts.FocusOrder(panel, back);
        return panel;
    }

    private static string Whole(float v) => Farlane.Game.Common.TextNumbers.Format(v);
}
