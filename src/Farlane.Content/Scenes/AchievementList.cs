using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Score;

namespace Farlane.Content.Scenes;

/// <summary>
/// The achievements, in the order the achievement adder tests them (two for a run's distance, two for its
/// coins), the always-active object that keeps and tests them, and a list of them with their check marks
/// (switched off until a screen shows it). No title ends in a digit, so no two saved keys can meet.
/// </summary>
public static class AchievementList
{
    public static readonly string[] Titles = { "Sprinter", "Marathon runner", "Coin collector", "Treasure hunter" };

    /// <summary>What each achievement asks, in the list's order.</summary>
    public static string[] Descriptions() =>
    [
        $"Run more than {TextNumbers.Format(AchivementAdderUGUI.FirstDistance)} m in one run",
        $"Run more than {TextNumbers.Format(AchivementAdderUGUI.SecondDistance)} m in one run",
        $"Take more than {TextNumbers.Format(AchivementAdderUGUI.FirstCoins)} coins in one run",
        $"Take more than {TextNumbers.Format(AchivementAdderUGUI.SecondCoins)} coins in one run",
    ];

    private static readonly Color Tick = new(0.45f, 0.95f, 0.4f);

    /// <summary>
    /// The "Achievements" object with the list and its adder, wired to the runner's score keeper, and the
    /// "AchievementsPanel" canvas (switched off) that lists the titles with their check marks.
    /// </summary>
    public static AchivementsUGUI Build(Scene scene, PlayerScoreUGUI keeper)
    {
        SceneObject panel = scene.CreateObject("AchievementsPanel");
        panel.AddComponent(new Canvas { SortOrder = 1 });
        string[] descriptions = Descriptions();
        var list = new List<Achivement>(Titles.Length);
        for (int i = 0; i < Titles.Length; i++)
        {
            SceneObject row = scene.CreateObject("Achievement" + i, panel);
            row.AddComponent(new Text
            {
                Anchor = new Vec2(0.5f, 0.3f), Offset = new Vec2(30f, i * 72f), Size = new Vec2(640f, 64f),
                FontSize = 30f, Align = TextAlign.Left, Value = Titles[i] + "\n" + descriptions[i],
            });
            SceneObject mark = scene.CreateObject("Check", row);
            Image check = mark.AddComponent(new Image
            {
                Anchor = new Vec2(0f, 0.5f), Pivot = new Vec2(1f, 0.5f), Offset = new Vec2(-16f, 0f), Size = new Vec2(44f, 44f),
                Shape = ImageShape.Check, Color = Tick,
            });
            list.Add(new Achivement(Titles[i], check));
        }

        panel.SetActive(false);

        SceneObject keeperAt = scene.CreateObject("Achievements");
        var achievements = keeperAt.AddComponent(new AchivementsUGUI { achivements = list });
        keeperAt.AddComponent(new AchivementAdderUGUI { playerScore = keeper, achivementscript = achievements });
        return achievements;
    }
}
