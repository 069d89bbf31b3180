/*
 * Checks that the sound switch, the short sounds, the graphics slider and the best score agree
 * with the stored preferences. Values set before the first frame act as an earlier session's
 * settings, because the start reads them then. After that the tests call the flow manager's
 * handlers or move the slider, and compare the objects, the quality level and the store.
 */
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Saves;

namespace Farlane.Game.Tests.Flow;

public class SettingsTests
{
    [Fact]
    public void TwoPressesOfTheSoundToggleLeaveSoundAsItWas()
    {
        var g = new FlowGame();
        g.Frames(1);
        FlowGame.Parts s = g.Game;
        Assert.True(g.Flow.IsOn);
        Assert.True(s.Music.ActiveSelf);

        g.Flow.FncSoundHandler();
        // The store holds 1 for sound off and 0 for sound on, the reverse of IsOn, so an empty
        // store starts with sound on.
        Assert.Equal(1, g.Prefs.GetInt("Sound"));
        Assert.False(g.Flow.IsOn);
        Assert.False(s.Music.ActiveSelf);
        Assert.False(s.ButtonSound.ActiveSelf);
        // The first button object shows while sound is on and the second while it is off; exactly
        // one of them is active.
        Assert.False(s.SoundsButton[0].ActiveSelf);
        Assert.True(s.SoundsButton[1].ActiveSelf);

        g.Flow.FncSoundHandler();
        Assert.Equal(0, g.Prefs.GetInt("Sound"));
        Assert.True(g.Flow.IsOn);
        Assert.True(s.Music.ActiveSelf);
        Assert.True(s.ButtonSound.ActiveSelf);
        Assert.True(s.SoundsButton[0].ActiveSelf);
        Assert.False(s.SoundsButton[1].ActiveSelf);
    }

    [Fact]
    public void AStartWithSoundOffKeepsTheMusicOffUntilTheFirstTogglePlaysTheClick()
    {
        var g = new FlowGame();
        g.Prefs.SetInt("Sound", 1);
        g.Frames(1);
        FlowGame.Parts s = g.Game;
        Assert.False(g.Flow.IsOn);
        Assert.False(s.Music.ActiveSelf);
        Assert.False(s.SoundsButton[0].ActiveSelf);
        Assert.True(s.SoundsButton[1].ActiveSelf);

        // A button's click stays silent while sound is off.
        g.Flow.FncButtonSound();
        Assert.False(s.ButtonSound.ActiveSelf);

        g.Flow.FncSoundHandler();
        Assert.Equal(0, g.Prefs.GetInt("Sound"));
        Assert.True(s.Music.ActiveSelf);
        Assert.True(s.ButtonSound.ActiveSelf);

        // The click object goes off after 1 s; the music plays on.
        g.Frames(59);
        Assert.True(s.ButtonSound.ActiveSelf);
        g.Frames(1);
        Assert.False(s.ButtonSound.ActiveSelf);
        Assert.True(s.Music.ActiveSelf);
    }

    [Fact]
    public void TheSwipeSoundPlaysForHalfASecond()
    {
        var g = new FlowGame();
        g.Frames(1);
        g.Flow.FncSwipSound();
        Assert.True(g.Game.SwipSound.ActiveSelf);
        // Half a second is 30 frames: the sound object is still on after 29 and goes off with the
        // next.
        g.Frames(29);
        Assert.True(g.Game.SwipSound.ActiveSelf);
        g.Frames(1);
        Assert.False(g.Game.SwipSound.ActiveSelf);
    }

    /// <summary>
    /// A moved value goes to the nearest whole step and no higher than 5, so 2.6 becomes 3 and 9
    /// becomes 5. Steps 0 to 4 give the level one above them, so step 3 gives level 4. Step 5 gives
    /// OtherValuesLevel, as does a stored value that is no step.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 3)]
    [InlineData(0f, 0f, 1)]
    [InlineData(4f, 4f, 5)]
    [InlineData(2.6f, 3f, 4)]
    [InlineData(5f, 5f, QualityMapping.OtherValuesLevel)]
    [InlineData(9f, 5f, QualityMapping.OtherValuesLevel)]
    public void TheGraphicsSliderMovesInWholeStepsAndSetsItsLevelInTheSameFrame(float moved, float value, int level)
    {
        // A later start with step 1 on the slider, which no row moves to, so that every row is a real move.
        var g = new FlowGame();
        // A FirstTime of 1 marks a later start, which keeps the stored graphics value.
        g.Prefs.SetFloat("FirstTime", 1f);
        g.Prefs.SetFloat("Graphics", 1f);
        g.Frames(1);
        // No row expects level 0, so the level checked below can only come from the slider's move.
        g.Runtime.App.SetQualityLevel(0);

        g.Game.GraphicsSlider.Value = moved;
        g.Frames(1);
        Assert.Equal(value, g.Game.GraphicsSlider.Value);
        Assert.Equal(level, g.Runtime.App.QualityLevel);
        Assert.Equal(value, g.Prefs.GetFloat("Graphics"));
    }

    [Fact]
    public void AStartPutsTheSavedGraphicsStepOnTheSliderWithoutCallingItsHandlers()
    {
        var g = new FlowGame();
        g.Prefs.SetFloat("FirstTime", 1f);
        g.Prefs.SetFloat("Graphics", 3f);
        int calls = 0;
        // The counter is added before the first frame, so it would catch a call made while the
        // start places the slider.
        g.Game.GraphicsSlider.OnValueChanged.Add(_ => calls++);

        g.Frames(2);
        Assert.Equal(3f, g.Game.GraphicsSlider.Value);
        Assert.Equal(4, g.Runtime.App.QualityLevel);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void AFirstStartKeepsTheStoredFractionAndItsLevelUntilTheSliderIsReallyMoved()
    {
        var g = new FlowGame();
        // The level is read before any frame has run and already fits the fraction 0.4. The first
        // start must leave it alone.
        int level = g.Runtime.App.QualityLevel;
        // Several frames pass so that a frame-by-frame check of the slider would have had time to
        // write its step 5 over the stored 0.4.
        g.Frames(3);
        Assert.Equal(1f, g.Prefs.GetFloat("FirstTime"));
        Assert.Equal(0.4f, g.Prefs.GetFloat("Graphics"));
        Assert.Equal(QualityMapping.LevelFor(0.4f), level);
        Assert.Equal(level, g.Runtime.App.QualityLevel);

        // The slider stands where the level in use is (the top step), not at its low end.
        Assert.Equal(GUIManagerUGUI.GraphicsSliderMax, g.Game.GraphicsSlider.Value);

        g.Game.GraphicsSlider.Value = 1f;
        g.Frames(1);
        Assert.Equal(1f, g.Prefs.GetFloat("Graphics"));
        Assert.Equal(2, g.Runtime.App.QualityLevel);
    }

    /// <summary>A stored value that is no step (the first start's 0.4) selects the top level: the slider shows it at the top step, as its label names it.</summary>
    [Fact]
    public void AStoredFractionShowsOnTheSliderAtTheStepOfItsLevelAndStaysStoredUntilTheSliderIsMoved()
    {
        var g = new FlowGame();
        g.Prefs.SetFloat("FirstTime", 1f);
        g.Prefs.SetFloat("Graphics", 0.4f);
        g.Frames(3);
        Assert.Equal(GUIManagerUGUI.GraphicsSliderMax, g.Game.GraphicsSlider.Value);
        Assert.Equal(6, g.Runtime.App.QualityLevel);
        Assert.Equal(0.4f, g.Prefs.GetFloat("Graphics"));

        // A real move replaces the fraction: 1.3 goes to step 1, which is stored and gives level
        // 2.
        g.Game.GraphicsSlider.Value = 1.3f;
        g.Frames(1);
        Assert.Equal(1f, g.Prefs.GetFloat("Graphics"));
        Assert.Equal(2, g.Runtime.App.QualityLevel);
    }

    [Fact]
    public void ARewardAdds100ToTheBestScoreAndShowsItAtOnce()
    {
        var g = new FlowGame();
        g.Prefs.SetFloat("Score", 50f);
        g.Frames(1);

        // No frame runs between the reward and the checks, so the handler itself has to refresh
        // the texts. The second reward builds on the stored result of the first: 50, then 150,
        // then 250.
        g.Flow.FncReward();
        Assert.Equal(150f, g.Prefs.GetFloat("Score"));
        Assert.All(g.Game.ScoreTexts, t => Assert.Equal("150", t.Value));

        g.Flow.FncReward();
        Assert.Equal(250f, g.Prefs.GetFloat("Score"));
        Assert.All(g.Game.ScoreTexts, t => Assert.Equal("250", t.Value));
    }
}
