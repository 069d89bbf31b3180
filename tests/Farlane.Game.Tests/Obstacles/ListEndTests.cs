/*
 * Checks the boundary where an index equals the length of its list, for level ids and for
 * BaseLevel. LevelScene puts a maker with two levels and a sequencer on one object and runs a
 * frame. The tests then set the level directly or raise the shared run distance, and expect one
 * logged error while the game carries on.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.Score;

namespace Farlane.Game.Tests.Obstacles;

/// <summary>An index equal to its list's length is a configuration fault to report, not a crash.</summary>
public class ListEndTests
{
    /// <summary>A level maker with two levels of one set each, and a sequencer of the given entries, on one object.</summary>
    private static (ObstacleScene W, LevelMaker Maker, LevelSequencer Sequencer) LevelScene(int baseLevel, params (float Distance, int LevelId)[] entries)
    {
        // There are two levels, so id 2 is the first invalid one, and a single sequence, so
        // BaseLevel 1 is the first invalid one.
        var w = new ObstacleScene(strict: false);
        SceneObject o = w.Scene.CreateObject("levels");
        o.Tag = Tags.LevelMaker;
        LevelMaker maker = o.AddComponent<LevelMaker>(m =>
        {
            for (int i = 0; i < 2; i++)
            {
                var set = new PatternSet();
                set.Patterns.Add(new pattern { Data = { true, false, true } });
                var l = new Levels();
                l.Patternset.Add(set);
                m.level.Add(l);
            }
        });
        var sequence = new BaseLevel();
        foreach ((float d, int id) in entries)
        {
            sequence.LevelSequence.Add(new level { nextChangeDistance = d, LevelId = id });
        }

        LevelSequencer sequencer = o.AddComponent<LevelSequencer>(s =>
        {
            s.BaseLevel = baseLevel;
            s.BaseLevels.Add(sequence);
        });
        w.Frames(1);
        return (w, maker, sequencer);
    }

    /// <summary>
    /// Fails unless exactly one error was logged, so it also guards against the same fault being
    /// reported again in each frame.
    /// </summary>
    private static string OnlyError(ObstacleScene w)
    {
        Assert.Equal(1, w.Errors);
        return w.Log.Entries.Single(e => e.Level == LogLevel.Error).Message;
    }

    /// <summary>
    /// No run distance is set and the first threshold is 1000, which keeps the sequencer out of the
    /// way. Level 1 is chosen first so that a fall back to 0 would be seen.
    /// </summary>
    [Fact]
    public void ALevelIdAtTheEndOfTheLevelsIsReportedAndTheLevelStays()
    {
        var (w, maker, _) = LevelScene(0, (1000f, 0), (0f, 1));
        maker.SetLevel(1);
        maker.SetLevel(2);
        Assert.Contains("there is no level 2 (it has 2)", OnlyError(w));
        Assert.Equal(1, maker.currentLevel);
    }

    /// <summary>
    /// At 60 the sequencer enters entry 1, whose level does not exist. The entry still counts as
    /// entered, so its threshold of 100 applies next.
    /// </summary>
    [Fact]
    public void ASequenceEntryNamingTheLevelAtTheEndIsReportedAndTheSequenceGoesOn()
    {
        var (w, maker, sequencer) = LevelScene(0, (50f, 0), (100f, 2), (0f, 1));
        w.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = 60f });
        w.Frames(1);
        Assert.Contains("there is no level 2 (it has 2)", OnlyError(w));
        Assert.Equal(0, maker.currentLevel);
        Assert.Equal(1, sequencer.RuntimeLevel);

        w.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = 150f });
        // The first frame enters entry 2 and sets level 1. The next one passes that entry's
        // threshold of 0 and finishes.
        w.Frames(3);
        Assert.Equal(1, maker.currentLevel);
        Assert.True(sequencer.Finished);
    }

    /// <summary>
    /// The distance of 500 lies beyond both thresholds, so the unchanged level shows that the
    /// existing sequence is not used in place of the missing one.
    /// </summary>
    [Fact]
    public void ABaseLevelAtTheEndOfTheSequencesIsReportedOnce()
    {
        var (w, maker, sequencer) = LevelScene(1, (50f, 1), (0f, 0));
        w.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = 500f });
        w.Frames(3);
        Assert.Contains("BaseLevel 1 does not name a sequence", OnlyError(w));
        Assert.True(sequencer.Finished);
        Assert.Equal(0, maker.currentLevel);
    }
}
