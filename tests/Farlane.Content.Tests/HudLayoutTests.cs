using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>
/// The met mission's line is shown while the runner runs: it stays in the sky at the top, clear of the band where
/// the runner and the road ahead are drawn, and of every other box of the HUD (they can all be up at once).
/// </summary>
public sealed class HudLayoutTests
{
    /// <summary>The horizon is drawn a little above 0.4 of the window's height; below it are the road ahead and the runner.</summary>
    private const float RoadTop = 0.36f;

    [Theory]
    [InlineData(1120, 630)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1120, 1000)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void TheMissionLineCoversNeitherTheRoadAheadNorAnotherHudBox(int width, int height)
    {
        var game = new TestGame();
        game.Runtime.Scenes.Add(GameScene.Definition());
        game.Runtime.LoadNow(GameScene.Name);
        var screen = new Vec2(width, height);
        SceneObject hud = game.Scene.Find("HUD")!;
        UiRect mission = hud.FindDescendant("MissionBanner")!.GetComponent<UiElement>()!.ScreenRect(screen);

        Assert.True(mission.Y >= 0f && mission.X >= 0f && mission.X + mission.Width <= width, $"{mission} is off the screen");
        Assert.True(mission.Y + mission.Height <= RoadTop * height, $"{mission} covers the road ahead or the runner");

        var others = new List<SceneObject>();
        foreach (SceneObject o in hud.Children)
        {
            others.Add(o);
        }

        foreach (SceneObject root in game.Scene.Roots)
        {
            if (root.FindDescendant("PauseButton") is { } pause)
            {
                others.Add(pause);
            }
        }

        Assert.True(others.Count > 8, $"only {others.Count} HUD boxes found");
        foreach (SceneObject o in others)
        {
            if (o.Name == "MissionBanner" || o.GetComponent<UiElement>() is not { } e)
            {
                continue;
            }

            UiRect r = e.ScreenRect(screen);
            bool overlap = r.X < mission.X + mission.Width && mission.X < r.X + r.Width && r.Y < mission.Y + mission.Height && mission.Y < r.Y + r.Height;
            Assert.False(overlap, $"the mission line {mission} overlaps {o.Name} {r}");
        }
    }
}
