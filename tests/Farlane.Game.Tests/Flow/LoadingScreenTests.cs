/*
 * Steps the loading screen frame by frame at 60 frames to the second and checks when its wait
 * ends, which scene it asks for and what it logs. A load first stands in Scenes.Pending while the
 * loading scene is still current, and only later does the new scene take over.
 */
using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Game.Tests.Flow;

public class LoadingScreenTests
{
    [Fact]
    public void TheLoadingScreenShowsFor2SThenLoadsTheNamedSceneInTheBackground()
    {
        var g = new FlowGame(startOnLoadingScreen: true);
        // At 119 frames the 2 s wait is one frame short, so nothing may be pending yet.
        g.Frames(119);
        Assert.Null(g.Runtime.Scenes.Pending);

        g.Frames(1);
        SceneLoad? load = g.Runtime.Scenes.Pending;
        Assert.NotNull(load);
        Assert.Equal(FlowGame.GameScene, load!.Name);
        Assert.Equal(FlowGame.LoadingScene, g.Runtime.Scene.Name);

        g.Frames(g.Runtime.Scenes.AsyncLoadFrames + 1);
        Assert.Equal(FlowGame.GameScene, g.Runtime.Scene.Name);
        Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void TheWaitStandsStillWhileTimeDoes()
    {
        var g = new FlowGame(startOnLoadingScreen: true);
        g.Frames(60);
        g.Runtime.Time.TimeScale = 0f;
        // These 120 frames would outlast the whole wait, but at time scale 0 they count for
        // nothing: the 2 s come from the 60 frames before and the 60 after.
        g.Frames(120);
        Assert.Null(g.Runtime.Scenes.Pending);

        g.Runtime.Time.TimeScale = 1f;
        g.Frames(60);
        Assert.NotNull(g.Runtime.Scenes.Pending);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("game")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData(FlowGame.LoadingScene)]
    public void ANameThatNamesNoSceneToGoOnToIsReportedAndTheGameSceneLoads(string? name)
    {
        var g = new FlowGame(loadingTarget: name, startOnLoadingScreen: true);
        g.Seconds(2.2f);
        Assert.Equal(loading.GameSceneName, g.Runtime.Scene.Name);
        Assert.Equal(1, g.Log.ErrorCount);
        Assert.Contains(g.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"\"{name}\""));
    }
}
