/*
 * Follows the score keeper through whole runs: growth per frame, texts, distance banners, best
 * values, and the crediting of coins to the saved balance. Tests start a run with Play, feed coins
 * and distances in directly, and end it by a death, by FncEndRun, or by replacing the scene. These
 * endings can follow one another in one run, and the recurring rule is that each coin reaches
 * MoneyAvailable exactly once. Results are read from the preferences, in some tests through a
 * second store on the same folder.
 */
using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Testing;

namespace Farlane.Game.Tests.Score;

public class ScoreKeeperTests
{
    /// <summary>
    /// The score is one point a frame at every speed tried, while the distance depends on speed.
    /// The expected distance is summed frame by frame as the keeper does it, and compared to three
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(40f)]
    public void ScoreGrowsBy60ASecondAt60FramesWhateverTheSpeedAndDistanceBySpeedTimesTime(float speed)
    {
        var s = new ScoreScene(speed);
        s.Play();
        float expected = 0f;
        for (int i = 0; i < 60; i++)
        {
            s.Frames(1);
            expected += s.Controls.speed * s.Runtime.Time.DeltaTime;
        }

        Assert.Equal(60f, s.Keeper.playerScore());
        Assert.Equal(expected, s.Distance, 3);
        Assert.True(s.Distance > 0f);

        // Paused: frame time 0 and the state is not Playing, so both stand still.
        s.Controls.CurrentGameState = PlayerControls.GameState.Pause;
        float d = s.Distance;
        s.Frames(30);
        Assert.Equal(60f, s.Keeper.playerScore());
        Assert.Equal(d, s.Distance);
    }

    /// <summary>
    /// The texts are written before the frame's point is added, so after 10 frames the score is 10
    /// and the texts say 9.
    /// </summary>
    [Fact]
    public void TextsShowTheValuesFromBeforeTheFramesGrowth()
    {
        var s = new ScoreScene();
        s.Play();
        s.Frames(10);
        Assert.Equal(10f, s.Keeper.playerScore());
        Assert.Equal("9", s.Keeper.PlayerScoreGUI!.Value);
        Assert.Equal("9", s.Gui.CurrenScore!.Value);
        Assert.Equal("0", s.Keeper.PlayerCoinGUI!.Value);

        s.Keeper.addCoin(2.5f);
        // The return value is 0, not the new score; callers read the score through playerScore.
        // The 10 points make 20, which the next frame shows before growing to 21.
        Assert.Equal(0f, s.Keeper.addScore(10f));
        s.Frames(1);
        Assert.Equal("2.5", s.Keeper.PlayerCoinGUI.Value);
        Assert.Equal("20", s.Keeper.PlayerScoreGUI.Value);
        Assert.Equal(21f, s.Keeper.playerScore());
    }

    /// <summary>
    /// The run keeps the fraction, 2.9, while the all-time total is an integer: 40 plus the whole
    /// part 2 gives 42.
    /// </summary>
    [Fact]
    public void ACoinCountsTowardTheTotalShowsItAndPlaysItsSound()
    {
        var s = new ScoreScene();
        s.Prefs.SetInt("TotalCoins", 40);
        Assert.Equal(0f, s.Keeper.addCoin(2.9f));
        Assert.Equal(2.9f, s.Keeper.playerCoin());
        Assert.Equal(42, s.Prefs.GetInt("TotalCoins")); // the whole part only
        Assert.All(s.Gui.HighScoreCoin!, t => Assert.Equal("42", t.Value));
        Assert.Equal(new[] { ("coin", 1f, false) }, s.Sound.Played);
    }

    [Fact]
    public void BannersComeAt500And1000AndStayUpThreeSecondsOfPlay()
    {
        var s = new ScoreScene();
        s.Play();
        s.Frames(1);
        // One frame at speed 10 adds about 0.167, which carries 499.9 to about 500.07 and so past
        // the milestone.
        s.Distance = 499.9f;
        s.Frames(1);
        Assert.True(s.Banner.ActiveSelf);
        Assert.Equal("500 m", s.BannerText.Value);

        // Paused, the banner stays.
        s.Controls.CurrentGameState = PlayerControls.GameState.Pause;
        // 300 paused frames are far more than the banner's three seconds, so a timer that ran on
        // during the pause would have hidden it.
        s.Frames(300);
        Assert.True(s.Banner.ActiveSelf);
        s.Controls.CurrentGameState = PlayerControls.GameState.Playing;

        // With the frame that raised it, the banner has been up for 171 played frames, short of
        // 180; the next 15 take it to 186.
        s.Frames(170);
        Assert.True(s.Banner.ActiveSelf);
        s.Frames(15);
        Assert.False(s.Banner.ActiveSelf);

        s.Distance = 999.95f;
        s.Frames(1);
        Assert.True(s.Banner.ActiveSelf);
        Assert.Equal("1000 m", s.BannerText.Value);
    }

    /// <summary>
    /// Speed 0 keeps the distance exactly where the test puts it. At 500 no banner comes; it takes
    /// 500.01, because the comparison is strict.
    /// </summary>
    [Fact]
    public void NoBannerUntilTheDistanceIsBeyondTheMilestone()
    {
        var s = new ScoreScene(speed: 0f);
        s.Play();
        s.Frames(1);
        s.Distance = 500f;
        s.Frames(5);
        Assert.False(s.Banner.ActiveSelf);
        s.Distance = 500.01f;
        s.Frames(1);
        Assert.True(s.Banner.ActiveSelf);
    }

    /// <summary>
    /// The distances also show that the death frame adds no ground: another 0.167 would turn 122.9
    /// into 123 and 0.9 into 1.
    /// </summary>
    [Theory]
    [InlineData(122.9f, 122f)]
    [InlineData(0.9f, 0f)]
    [InlineData(1000.5f, 1000f)]
    public void ADeathRecordsTheBestValuesAndTheDistanceWithoutItsFraction(float distance, float stored)
    {
        var s = new ScoreScene();
        s.Play();
        s.Frames(5);
        s.Keeper.addCoin(3f);
        s.Distance = distance;
        s.Die();
        s.Frames(3);
        Assert.Equal(stored, s.Prefs.GetFloat("Distance"));
        Assert.Equal(s.Keeper.playerScore(), s.Prefs.GetFloat("Score"));
        Assert.Equal(3f, s.Prefs.GetFloat("Coin"));
        Assert.Equal(3f, s.Prefs.GetFloat("MoneyAvailable"));
    }

    /// <summary>
    /// Each best value is compared on its own key, and all three stored figures lie above what this
    /// short run reaches.
    /// </summary>
    [Fact]
    public void BetterStoredValuesAreKept()
    {
        var s = new ScoreScene();
        s.Prefs.SetFloat("Score", 5000f);
        s.Prefs.SetFloat("Coin", 50f);
        s.Prefs.SetFloat("Distance", 900f);
        s.Play();
        s.Keeper.addCoin(3f);
        s.Distance = 100f;
        s.Die();
        Assert.Equal(5000f, s.Prefs.GetFloat("Score"));
        Assert.Equal(50f, s.Prefs.GetFloat("Coin"));
        Assert.Equal(900f, s.Prefs.GetFloat("Distance"));
    }

    /// <summary>
    /// The run collects 12 coins before the first death and 5 after the revival, 17 in all, so 30
    /// becomes 47. A stored balance that is NaN, infinite or negative counts as 0, which leaves 17.
    /// </summary>
    [Theory]
    [InlineData(30f, 47f)]
    [InlineData(float.NaN, 17f)]
    [InlineData(float.PositiveInfinity, 17f)]
    [InlineData(-5f, 17f)]
    public void EveryCoinIsCreditedOnceHoweverManyRevivals(float balance, float credited)
    {
        var s = new ScoreScene();
        s.Prefs.SetFloat("MoneyAvailable", balance);
        s.Play();
        for (int i = 0; i < 12; i++)
        {
            s.Keeper.addCoin(1f);
        }

        s.Die();
        s.Frames(5);
        // After the first death the 12 coins are in, which is the final sum less the 5 still to
        // come.
        Assert.Equal(credited - 5f, s.Prefs.GetFloat("MoneyAvailable"));

        s.Controls.Respawn();
        s.Frames(5);
        for (int i = 0; i < 5; i++)
        {
            s.Keeper.addCoin(1f);
        }

        s.Frames(5);
        s.Die();
        s.Frames(5);
        // The run's coin count carries on through the revival, so the second death may add just
        // the 5 new coins; crediting the full 17 again would give 59 instead of 47.
        Assert.Equal(credited, s.Prefs.GetFloat("MoneyAvailable"));
        Assert.Equal(17f, s.Prefs.GetFloat("Coin"));
        Assert.Equal(17, s.Prefs.GetInt("TotalCoins"));

        // Leaving afterwards credits nothing more.
        s.Runtime.NewEmptyScene();
        Assert.Equal(credited, s.Prefs.GetFloat("MoneyAvailable"));
    }

    /// <summary>
    /// Shows that crediting goes on after the death: the balance follows the run's count from 3 to
    /// 5, and later endings find nothing left to add.
    /// </summary>
    [Fact]
    public void ACoinTakenAfterTheDeathsCreditIsCreditedTooAndOnlyOnce()
    {
        var s = new ScoreScene();
        s.Play();
        s.Keeper.addCoin(3f);
        s.Die();
        s.Frames(2);
        Assert.Equal(3f, s.Prefs.GetFloat("MoneyAvailable"));

        // The falling runner still sweeps up a coin in the physics step after the keeper's late step.
        s.Keeper.addCoin(2f);
        s.Frames(3);
        Assert.Equal(5f, s.Prefs.GetFloat("MoneyAvailable"));
        Assert.Equal(5f, s.Prefs.GetFloat("Coin"));

        s.Keeper.FncEndRun();
        s.Runtime.NewEmptyScene();
        Assert.Equal(5f, s.Prefs.GetFloat("MoneyAvailable"));
    }

    [Fact]
    public void ADemoRunCreditsNoCoinsAndRecordsNoBestsButShowsItsFigures()
    {
        var s = new ScoreScene();
        // Turned off before the run starts, so that no coin is counted toward the stored figures
        // on the way.
        s.Keeper.CreditsRun = false;
        s.Prefs.SetFloat("MoneyAvailable", 10f);
        s.Play();
        s.Frames(20);
        s.Keeper.addCoin(4f);
        s.Distance = 300f;
        s.Die();
        s.Frames(3);
        s.Keeper.FncEndRun();
        s.Runtime.NewEmptyScene();

        Assert.Equal(10f, s.Prefs.GetFloat("MoneyAvailable"));
        // The keys must be absent altogether, not merely 0, and that includes the all-time total
        // that addCoin otherwise updates at once.
        foreach (string key in new[] { "Score", "Coin", "Distance", "TotalCoins" })
        {
            Assert.False(s.Prefs.HasKey(key), key);
        }

        Assert.Equal(4f, s.Keeper.playerCoin());
        Assert.Equal("4", s.Keeper.PlayerCoinGUI!.Value);
    }

    /// <summary>
    /// Covers an ending without a death. The 30 played frames give the score of 30, the paused
    /// frame adds none, and 40.5 is recorded as 40.
    /// </summary>
    [Fact]
    public void LeavingThroughTheMenuAfter8CoinsCreditsAndRecordsOnce()
    {
        var s = new ScoreScene();
        s.Play();
        s.Frames(30);
        for (int i = 0; i < 8; i++)
        {
            s.Keeper.addCoin(1f);
        }

        s.Distance = 40.5f;
        s.Controls.CurrentGameState = PlayerControls.GameState.Pause;
        s.Frames(1);
        // Called twice, since more than one way out of a run may end it; the second call has to
        // leave the balance at 8.
        s.Keeper.FncEndRun();
        s.Keeper.FncEndRun();
        Assert.Equal(8f, s.Prefs.GetFloat("MoneyAvailable"));

        // Back to the main menu reloads the scene.
        s.Runtime.NewEmptyScene();
        Assert.Equal(8f, s.Prefs.GetFloat("MoneyAvailable"));
        Assert.Equal(8f, s.Prefs.GetFloat("Coin"));
        Assert.Equal(30f, s.Prefs.GetFloat("Score"));
        Assert.Equal(40f, s.Prefs.GetFloat("Distance"));
    }

    /// <summary>
    /// Here the removal of the scene is the sole ending, so the keeper has to credit its coins
    /// while it is being torn down.
    /// </summary>
    [Fact]
    public void AReloadWithoutFncEndRunStillCredits()
    {
        var s = new ScoreScene();
        s.Play();
        s.Keeper.addCoin(8f);
        s.Frames(2);
        s.Runtime.NewEmptyScene();
        Assert.Equal(8f, s.Prefs.GetFloat("MoneyAvailable"));
    }

    [Fact]
    public void SavedValuesSurviveARestartOfTheRuntime()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-score").FullName;
        try
        {
            var first = new ScoreScene(prefsFolder: dir);
            first.Play();
            first.Frames(20);
            first.Keeper.addCoin(3f);
            first.Distance = 77.7f;
            first.Die();
            first.Frames(2);
            // The program ends: it waits for the preference writer, as the desktop host does at exit.
            Assert.Equal(FlushResult.Saved, first.Prefs.Flush());

            var second = new ScoreScene(prefsFolder: dir);
            Assert.Equal(3f, second.Prefs.GetFloat("MoneyAvailable"));
            Assert.Equal(3, second.Prefs.GetInt("TotalCoins"));
            Assert.Equal(3f, second.Prefs.GetFloat("Coin"));
            Assert.Equal(77f, second.Prefs.GetFloat("Distance"));
            Assert.Equal(first.Keeper.playerScore(), second.Prefs.GetFloat("Score"));
            // The coins and distance of a run start from 0 again; what carries over is the saved
            // figures, as the text 4, from 3 plus 1, shows below.
            Assert.Equal(0f, second.Keeper.playerCoin());
            Assert.Equal(0f, second.Distance);

            second.Keeper.addCoin(1f);
            Assert.Equal("4", second.Gui.HighScoreCoin![0].Value);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The all-time coin total changes at every coin; while the run is played the preferences go to the disk at most
    /// once a second, and the coins credited at the death at once.
    /// </summary>
    [Fact]
    public void DuringARunTheSavesAreASecondApartAndTheCreditAtTheDeathIsSavedAtOnce()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-spaced").FullName;
        try
        {
            var s = new ScoreScene(prefsFolder: dir);
            s.Play();
            // The run's save spacing is in force after the first played frame, so the count taken
            // next starts after the start's own save.
            s.Frames(1);
            Assert.Equal(PlayerScoreUGUI.RunSaveSpacing, s.Prefs.SaveSpacing);
            int before = s.Prefs.HandCount;
            for (int i = 0; i < 180; i++)
            {
                // Every fourth of 180 frames brings a coin, 45 in all, so each would ask for a
                // save if the spacing did not hold them back.
                if (i % 4 == 0)
                {
                    s.Keeper.addCoin(1f);
                }

                s.Frames(1);
            }

            // Three seconds of coins, a second after the start's own save: one a second.
            Assert.InRange(s.Prefs.HandCount - before, 2, 3);
            int atDeath = s.Prefs.HandCount;
            s.Die();
            // The death has to hand over exactly one save without waiting for the spacing, which
            // goes back to 0 with the end of the run.
            Assert.Equal(atDeath + 1, s.Prefs.HandCount);
            Assert.Equal(0f, s.Prefs.SaveSpacing);
            Assert.Equal(FlushResult.Saved, s.Prefs.Flush());
            var saved = new PreferenceStore(dir, null);
            Assert.Equal(45f, saved.GetFloat("MoneyAvailable"));
            Assert.Equal(45, saved.GetInt("TotalCoins"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Texts are redrawn with a new number each frame, so building a string for them would produce
    /// garbage all through a run.
    /// </summary>
    [Fact]
    public void TheScoreTextsAllocateNothingPerFrame()
    {
        var s = new ScoreScene();
        s.Play();
        // These frames let one-time allocations happen before the measuring starts.
        s.Frames(120);
        Allocations.Measured frames = Allocations.Of(120, () => s.Frames(1));
        // The text is one behind the score of 120 plus the measured runs, hence 119. It proves the
        // texts did change while they were measured.
        Assert.Equal($"{119 + frames.Runs}", s.Keeper.PlayerScoreGUI!.Chars.ToString());
        Assert.Equal(120, frames.Counted);
        // Less than one byte a frame: even the smallest object is larger than that, so an
        // allocation in each frame would break the limit, while a stray one may pass.
        Assert.True(frames.Bytes < 120, frames.ToString());
    }
}
