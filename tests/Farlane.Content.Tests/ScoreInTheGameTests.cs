/*
 * Plays whole runs in the real game scene and compares three views of them: the live score keeper,
 * the HUD texts and the stored preferences. Each test starts a game on a preference folder of its
 * own, lets the autopilot play until a condition holds, then steps a frame or two before reading
 * the results. Coins reach the running total while the run goes on, but the spendable balance and
 * the bests only when it ends, by death or by quitting. Saved values are checked across a flush
 * and a second game, or across a scene reload.
 */
using Farlane.Content.Art;
using Farlane.Content.Scenes;
using Farlane.Content.Screens;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Achievements;
using Farlane.Game.Hud;
using Farlane.Game.Score;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>The run's numbers in the real game scene: coins taken and counted, the HUD, the credit at a death and at quitting, kept over a restart.</summary>
public sealed class ScoreInTheGameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own folder
    /// and starts with nothing saved.
    /// </summary>
    private readonly TempPrefs _temp = new("score");

    private string _prefs => _temp.Folder;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Every game started on the folder has to pass through here: disposal flushes only the games
    /// kept, and then deletes the folder their writers save into.
    /// </summary>
    private T Kept<T>(T game)
        where T : TestGame => _temp.Kept(game);

    [Fact]
    public void CoinsAreTakenWithASoundAndADeathCreditsThemAndRaisesTheBestsWhichSurviveARestart()
    {
        var run = Kept(new GameRun(2, prefsFolder: _prefs));
        run.Until(() => run.Keeper.playerCoin() >= 3f, 90f, "the autopilot takes coins on the real road");
        // Held in a local because the scene reloads after the crash, while the last assertion
        // still needs this run's coins.
        PlayerScoreUGUI keeper = run.Keeper;
        run.Host.Run(1);
        // Read after the extra frame, which may itself have taken another coin.
        float coins = keeper.playerCoin();
        Assert.Equal((int)coins, run.Runtime.Prefs.GetInt("TotalCoins"));
        Assert.True(keeper.playerScore() > coins * PickupTuning.CoinScore, "the score grows by the frame and by the coin");
        Assert.Contains(((RecordingSoundDevice)run.Runtime.Sound.Device).Played, p => p.Clip == SoundBank.CoinClip);

        Hud hud = run.Runtime.Scene.FindComponent<HudMeters>()!.Hud!;
        Assert.Equal(((int)keeper.playerCoin()).ToString(), hud.Coins.Value);
        // The text may trail the score by less than a point but not pass it: at 812.7 a shown 812
        // is in range, a rounded-up 813 is not.
        Assert.InRange(float.Parse(hud.Score.Value), keeper.playerScore() - 1f, keeper.playerScore());
        Assert.Equal((int)run.Distance + " m", hud.Distance.Value);

        Assert.Equal(0f, run.Runtime.Prefs.GetFloat("MoneyAvailable"));
        run.StopSteering();
        run.Until(() => run.Runner.dead, 60f, "left alone the runner crashes");
        run.Host.Run(1);
        float money = run.Runtime.Prefs.GetFloat("MoneyAvailable");
        float score = run.Runtime.Prefs.GetFloat("Score");
        float distance = run.Runtime.Prefs.GetFloat("Distance");
        // The balance was 0 before the death, so it must now equal this run's coins exactly.
        Assert.Equal(keeper.playerCoin(), money);
        Assert.Equal(keeper.playerScore(), score);
        Assert.Equal(MathF.Truncate(run.Distance), distance);
        // Without this, a distance never stored would pass as 0 for a run that went nowhere.
        Assert.True(distance > 0f);

        // The scene's end (the reload after the crash) credits nothing twice.
        run.Host.RunSeconds(4f);
        Assert.Equal(money, run.Runtime.Prefs.GetFloat("MoneyAvailable"));

        // The next start reads the file: the writer has put the newest values there first, as it does when the game ends.
        Assert.Equal(FlushResult.Saved, run.Runtime.Prefs.Flush());
        var next = Kept(new TestGame(prefsFolder: _prefs));
        Assert.Equal(money, next.Runtime.Prefs.GetFloat("MoneyAvailable"));
        Assert.Equal(score, next.Runtime.Prefs.GetFloat("Score"));
        Assert.Equal(distance, next.Runtime.Prefs.GetFloat("Distance"));
        Assert.Equal((int)keeper.playerCoin(), next.Runtime.Prefs.GetInt("TotalCoins"));
    }

    [Fact]
    public void QuittingDuringARunCreditsItsCoinsOnceAndTheReportCarriesTheKeepersNumbers()
    {
        var run = Kept(new GameRun(5, prefsFolder: _prefs));
        run.Until(() => run.Keeper.playerCoin() >= 2f, 90f, "two coins");
        PlayerScoreUGUI keeper = run.Keeper;

        RunReport report = new RunReporter().Build(run.Runtime, run.Runtime.Time.FrameCount);
        Assert.Equal((int)keeper.playerScore(), report.Score);
        Assert.Equal((int)keeper.playerCoin(), report.Coins);

        // Ended twice on purpose: with 2 coins taken, a second credit would leave 4.
        GameScene.EndRun(run.Runtime);
        GameScene.EndRun(run.Runtime);
        Assert.Equal(keeper.playerCoin(), run.Runtime.Prefs.GetFloat("MoneyAvailable"));
        Assert.Equal(keeper.playerScore(), run.Runtime.Prefs.GetFloat("Score"));
    }

    [Fact]
    public void TheHudShowsTheFiveHundredBannerAndTheAchievementWhoseCheckMarkShowsAtTheNextStart()
    {
        var run = Kept(new GameRun(3, prefsFolder: _prefs));
        Hud hud = run.Runtime.Scene.FindComponent<HudMeters>()!.Hud!;
        run.Until(() => run.Distance > 300f, 60f, "300 m");
        Assert.False(hud.Banner.ActiveSelf);
        Assert.False(hud.Toast.ActiveSelf);

        run.Until(() => run.Distance > PlayerScoreUGUI.MilestoneInterval, 60f, "the first milestone");
        run.Host.Run(2);
        Assert.True(hud.Banner.ActiveInHierarchy, "the banner shows at 500");
        Assert.Equal("500 m", hud.BannerText.Value);
        Assert.True(hud.Toast.ActiveInHierarchy, "the distance achievement's toast shows");
        Assert.Equal(AchievementToast.Unlocked + AchievementsPanel.List[0].Title, hud.ToastText.Value);
        Assert.Equal(1, run.Runtime.Prefs.GetInt(AchievementsPanel.List[0].Title + "0"));

        // Half a second past the banner's time, by which the toast must be gone too.
        run.Host.RunSeconds(PlayerScoreUGUI.BannerSeconds + 0.5f);
        Assert.False(hud.Banner.ActiveSelf);
        Assert.False(hud.Toast.ActiveSelf);

        SceneObject mark = run.Runtime.Scene.FindComponent<AchivementsUGUI>()!.achivements[0].CheckMarkImage!.Owner;
        Assert.False(mark.ActiveSelf, "a check mark appears only from the next scene start");
        run.Runtime.LoadNow(GameScene.Name);
        run.Host.Run(1);
        // Looked up again, since the components found earlier belong to the scene just replaced.
        List<Achivement> list = run.Runtime.Scene.FindComponent<AchivementsUGUI>()!.achivements;
        Assert.True(list[0].CheckMarkImage!.Owner.ActiveSelf);
        Assert.All(list.Skip(1), a => Assert.False(a.CheckMarkImage!.Owner.ActiveSelf));
        // The achievement is already stored as unlocked, so the new scene must not announce it
        // again.
        Assert.False(run.Runtime.Scene.FindComponent<HudMeters>()!.Hud!.Toast.ActiveSelf);
        Assert.Equal(0, run.Runtime.Log.Count(LogLevel.Warning));
    }
}
