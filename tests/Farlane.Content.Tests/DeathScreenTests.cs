using Farlane.Content.Scenes;
using Farlane.Content.Screens;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.History;
using Farlane.Game.Menus;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Score;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Content.Tests;

/// <summary>The death screen: "Play again" straight into a new run, the best beaten or how far it is, the score's parts.</summary>
public class DeathScreenTests
{
    private static PlayerControls Runner(MenuGame g) => g.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;

    /// <summary>Plays from the menu for <paramref name="seconds"/>, then dies on the spot and waits for the death screen; the cheers it played.</summary>
    private static int RunAndCrash(MenuGame g, float seconds)
    {
        g.Key(Key.Enter);
        g.Seconds(GUIManagerUGUI.StartGameDelay + seconds);
        Assert.Equal(GameState.Playing, Runner(g).CurrentGameState);
        g.Flow.FncCheckDie();
        int cheers = Cheers(g);
        g.Seconds(GUIManagerUGUI.DeathScreenDelay + 0.2f);
        Assert.True(g.Flow.DeathGUI!.ActiveInHierarchy);
        return Cheers(g) - cheers;
    }

    /// <summary>The plays of the new best's cheer so far.</summary>
    private static int Cheers(MenuGame g) => ((RecordingSoundDevice)g.Runtime.Sound.Device).Played.Count(p => p.Clip == Art.SoundBank.PowerUpClip);

    private static string Shown(MenuGame g, string name) => g.Flow.DeathGUI!.FindDescendant(name)!.GetComponent<Text>()!.Value;

    [Fact]
    public void PlayAgainLoadsTheGameSceneAfreshAndStartsItsRunWithoutTheMenuOrTheFlyIn()
    {
        var g = new MenuGame();
        g.ReachMainMenu();
        RunAndCrash(g, 1f);
        Assert.Equal("PlayAgain", g.Focused?.Owner.Name);
        Scene before = g.Scene;

        g.Key(Key.Enter, 2);
        Assert.NotSame(before, g.Scene);
        Assert.Equal(GameScene.Name, g.Scene.Name);
        Assert.Equal(GUIManagerUGUI.PlayAgainArgument, g.Runtime.SceneArgument);
        Assert.False(g.Flow.MainMenuGUI!.ActiveInHierarchy);
        Assert.True(g.Flow.PlayerCamera!.ActiveInHierarchy);

        g.Seconds(GUIManagerUGUI.PlayAgainStartDelay + 0.1f);
        Assert.Equal(GameState.Playing, Runner(g).CurrentGameState);

        // The run after it is an ordinary one: its own death screen, and Main menu still goes back through the loading screen.
        g.Flow.FncCheckDie();
        g.Seconds(GUIManagerUGUI.DeathScreenDelay + 0.2f);
        g.Runtime.Ui.SetFocus(GameMenus.Of(g.Runtime)!.DeathMainMenu);
        g.Key(Key.Enter, 2);
        Assert.Equal(LoadingScreen.Name, g.Scene.Name);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>
    /// "Play again" after the day's run is another go at the day's run, on the day's seed (and so on its board),
    /// not an ordinary run on a seed the player never chose.
    /// </summary>
    [Fact]
    public void PlayAgainAfterTheDailyRunPlaysTheSameDaysRunAgain()
    {
        var g = new MenuGame();
        g.ReachMainMenu();
        g.Runtime.Ui.SetFocus(g.Scene.Find("DailyButton")!.GetComponent<Button>()!);
        g.Key(Key.Enter, 3);
        string day = DailyRun.DayOf(g.Runtime.SceneArgument)!;
        Assert.NotNull(day);
        g.Seconds(GUIManagerUGUI.StartGameDelay + 1f);
        Assert.Equal(GameState.Playing, Runner(g).CurrentGameState);
        g.Flow.FncCheckDie();
        g.Seconds(GUIManagerUGUI.DeathScreenDelay + 0.2f);
        Assert.Equal("PlayAgain", g.Focused?.Owner.Name);

        Scene before = g.Scene;
        g.Key(Key.Enter, 3);
        Assert.NotSame(before, g.Scene);
        Assert.Equal(DailyRun.ArgumentPrefix + day, g.Runtime.SceneArgument);
        Assert.Equal(DailyRun.Seed(day), g.Runtime.SceneSeed);
        g.Seconds(GUIManagerUGUI.StartGameDelay + 0.5f);
        Assert.Equal(GameState.Playing, Runner(g).CurrentGameState);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>A best edited by hand far past any run still gives a line that fits: the metres to beat shortened, the best as the menus show it.</summary>
    [Fact]
    public void AHandEditedBestFarPastAnyRunShowsShortened()
    {
        var g = new MenuGame();
        g.Runtime.Prefs.SetFloat(PrefKeys.Distance.Key, float.MaxValue);
        g.Runtime.Prefs.SetFloat(PrefKeys.Score.Key, float.MaxValue);
        g.ReachMainMenu();
        RunAndCrash(g, 1f);
        Assert.Equal("2.1B" + DeathStats.ToBeatSuffix, Shown(g, "BestLine"));
        Assert.All(g.Flow.HighScoreScore!, t => Assert.Equal(TextNumbers.PastShortening, t.Value));
        Assert.Equal(float.MaxValue, g.Runtime.Prefs.GetFloat(PrefKeys.Distance.Key));
    }

    [Fact]
    public void ARunShortOfTheBestSaysHowFarItIsAndOnePastItIsCelebrated()
    {
        var g = new MenuGame();
        g.Runtime.Prefs.SetFloat(PrefKeys.Distance.Key, 5000f);
        g.Runtime.Prefs.SetFloat(PrefKeys.Score.Key, 1e7f);
        g.ReachMainMenu();
        int cheers = RunAndCrash(g, 1f);
        int distance = (int)PlayerScoreUGUI.playerDistance(g.Runtime);
        Assert.InRange(distance, 1, 100);
        Assert.Equal(5001 - distance + DeathStats.ToBeatSuffix, Shown(g, "BestLine"));
        Assert.Equal(0, cheers);

        // The score's parts add up to it: a point a frame for running, the rest from pickups.
        int score = int.Parse(Shown(g, "ScoreValue"));
        Assert.True(int.Parse(Shown(g, "RunningValue")) > 0);
        Assert.Equal(score, int.Parse(Shown(g, "RunningValue")) + int.Parse(Shown(g, "PickupsValue")));

        // With a lower best, the run just ended has beaten it (its own are kept now); the next one goes further still.
        g.Runtime.Prefs.SetFloat(PrefKeys.Distance.Key, 2f);
        g.Runtime.Prefs.SetFloat(PrefKeys.Score.Key, 10f);
        g.Key(Key.Enter, 2);
        g.Seconds(GUIManagerUGUI.PlayAgainStartDelay + 4f);
        g.Flow.FncCheckDie();
        int cheersBefore = Cheers(g);
        g.Seconds(GUIManagerUGUI.DeathScreenDelay + 0.2f);
        cheers = Cheers(g) - cheersBefore;
        Assert.Equal(DeathStats.NewBestText, Shown(g, "BestLine"));

        // Celebrated with a cheer, once.
        Assert.Equal(1, cheers);
        g.Seconds(1f);
        Assert.Equal(1, Cheers(g) - cheersBefore);
        Assert.Equal(0, g.Errors);
    }

    [Theory]
    [InlineData(500, 1000f, 380, 900f, 121)]
    [InlineData(500, 1000f, 500, 900f, 1)]
    [InlineData(500, 1000f, 501, 900f, 0)]
    [InlineData(500, 1000f, 10, 1001f, 0)]
    [InlineData(0, 0f, 0, 0f, 1)]
    public void TheMetresToBeatTheBestCountToOnePastItAsItIsKept(int best, float bestScore, int distance, float score, int expected) =>
        Assert.Equal(expected, DeathStats.ToBeat(best, bestScore, distance, score));

    /// <summary>
    /// The line says which best was beaten: "New best!" over a Best score higher than the run's (only the
    /// distance beaten) read as a mistake.
    /// </summary>
    [Theory]
    [InlineData(500, 1000f, 501, 1001f, DeathStats.NewBestText)]
    [InlineData(500, 1000f, 501, 900f, DeathStats.NewBestDistanceText)]
    [InlineData(500, 1000f, 10, 1001f, DeathStats.NewBestScoreText)]
    public void ANewBestSaysWhichBestTheRunBeat(int best, float bestScore, int distance, float score, string expected) =>
        Assert.Equal(expected, DeathStats.NewBestFor(best, bestScore, distance, score));
}
