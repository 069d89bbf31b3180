using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Score;

namespace Farlane.Content.Screens;

/// <summary>Shows the player's three missions, with their rewards, each time its card comes up (the main menu, the pause card).</summary>
public sealed class MissionList : Behaviour
{
    public List<Text> Goals = new();
    public List<Text> Rewards = new();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var board = new MissionBoard(Prefs, MissionText.Worlds);
        for (int i = 0; i < Goals.Count && i < MissionBoard.Slots; i++)
        {
            Mission m = board[i];
            Goals[i].Value = MissionText.Describe(m);
            if (i < Rewards.Count)
            {
                Rewards[i].Value = MissionText.Reward(m);
            }
        }
    }

    /// <summary>A card's three lines, from <paramref name="top"/> down: each mission on the left and its reward on the right.</summary>
    public static MissionList Build(Scene scene, SceneObject card, float top, float width)
    {
        SceneObject at = scene.CreateObject("Missions", card);
        var list = at.AddComponent(new MissionList());
        UiKit.Label(scene, card, "MissionsTitle", "MISSIONS", new Vec2(0f, top), UiKit.SmallFont, TextAlign.Center, width, color: UiKit.Soft);
        for (int i = 0; i < MissionBoard.Slots; i++)
        {
            float y = top + 32f + i * 30f;
            list.Goals.Add(UiKit.Label(scene, card, "Mission" + (i + 1), "", new Vec2(-50f, y), UiKit.SmallFont, TextAlign.Left, width - 110f));
            list.Rewards.Add(UiKit.Label(scene, card, "Reward" + (i + 1), "", new Vec2(width / 2f - 55f, y), UiKit.SmallFont, TextAlign.Right, 100f, color: UiKit.Gold));
        }

        return list;
    }
}
