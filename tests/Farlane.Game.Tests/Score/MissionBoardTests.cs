/*
 * Checks the board of three missions that is kept in the preferences and pays coins when a
 * reported figure meets a mission. Missions are numbered from 0 along an endless list, and Next is
 * the number that fills the next freed slot. Tests build a board over a store, in memory or in a
 * folder, report figures to it, and then read the slots, the balance or a second board made from
 * the same data.
 */
using Farlane.Engine;
using Farlane.Game.Saves;
using Farlane.Game.Score;

namespace Farlane.Game.Tests.Score;

public class MissionBoardTests
{
    /// <summary>
    /// Passed on to the missions, where it bounds the targets of world missions: with 6 worlds the
    /// highest target allowed is 5.
    /// </summary>
    private const int Worlds = 6;

    [Fact]
    public void AFirstStartHoldsTheFirstThreeMissionsAndWritesTheirKeys()
    {
        var prefs = new PreferenceStore();
        var board = new MissionBoard(prefs, Worlds);
        Assert.Equal(new[] { MissionKind.Coins, MissionKind.Jumps, MissionKind.Slides }, Enumerable.Range(0, 3).Select(i => board[i].Kind));
        Assert.Equal(3, board.Next);

        board.Keep();
        // Keys count slots from 1, and the stored value is the mission number plus one, so
        // missions 0, 1 and 2 are written as 1, 2 and 3. Mission.Next is stored as it is. The
        // default of -1 makes a missing key fail the check.
        Assert.Equal(new[] { 1, 2, 3 }, Enumerable.Range(0, 3).Select(i => prefs.GetInt("Mission." + (i + 1), -1)));
        Assert.Equal(3, prefs.GetInt("Mission.Next", -1));
    }

    /// <summary>A figure that meets a mission pays its coins and puts the next mission of the list in its slot; one short of it does nothing.</summary>
    [Theory]
    [InlineData(MissionKind.Coins, 39, -1, 0f)]
    [InlineData(MissionKind.Coins, 40, 0, 50f)]
    [InlineData(MissionKind.Jumps, 5, 1, 50f)]
    [InlineData(MissionKind.Slides, 400, 2, 50f)]
    [InlineData(MissionKind.World, 3, -1, 0f)] // no world mission is held yet
    public void AMetMissionPaysAndIsReplaced(MissionKind kind, int value, int slot, float paid)
    {
        var prefs = new PreferenceStore();
        // A balance of 10 beforehand shows that a reward is added to the money and does not
        // replace it.
        PrefKeys.MoneyAvailable.Write(prefs, 10f);
        var board = new MissionBoard(prefs, Worlds);
        board.Keep();

        // Report returns the slot that was met, or -1 for none. The coin rows pin the limit: 39
        // falls short and 40 pays 50.
        Assert.Equal(slot, board.Report(kind, value, out Mission met));
        Assert.Equal(10f + paid, PrefKeys.MoneyAvailable.Read(prefs));
        if (slot >= 0)
        {
            Assert.Equal(kind, met.Kind);
            // The three held missions are 0 to 2, so whichever slot is freed receives number 3, a
            // Straight mission, and Next moves on to 4.
            Assert.Equal(3, board[slot].Number);
            Assert.Equal(MissionKind.Straight, board[slot].Kind);
            Assert.Equal(4, board.Next);

            // Met once: the same figure does not pay again for the mission that replaced it.
            Assert.Equal(-1, board.Report(kind, value, out _));
        }
    }

    [Fact]
    public void LaterRoundsAskMoreAndPayMore()
    {
        Mission first = Mission.Nth(0, Worlds);
        // Kinds is the length of one round, so adding it to a number gives the same kind one round
        // later.
        Mission again = Mission.Nth(Mission.Kinds, Worlds);
        Assert.Equal(first.Kind, again.Kind);
        Assert.True(again.Target > first.Target && again.Reward > first.Reward);
        // Even a thousand rounds on, the target has to stay between 1 and 5, or it would ask for a
        // world that does not exist.
        Assert.InRange(Mission.Nth(1000 * Mission.Kinds + 4, Worlds).Target, 1, Worlds - 1);
    }

    [Fact]
    public void MissionsSurviveARestart()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-missions").FullName;
        var prefs = new PreferenceStore(dir, null);
        var board = new MissionBoard(prefs, Worlds);
        board.Keep();
        board.Report(MissionKind.Jumps, 5, out _);
        // The second board reads through a store of its own from the same folder, so the save has
        // to have succeeded first.
        Assert.True(prefs.Save());

        var again = new MissionBoard(new PreferenceStore(dir, null), Worlds);
        // Meeting the jump mission freed slot 1, which took number 3; the other two slots keep 0
        // and 2.
        Assert.Equal(new[] { 0, 3, 2 }, Enumerable.Range(0, 3).Select(i => again[i].Number));
        Assert.Equal(4, again.Next);
    }

    [Fact]
    public void ASavedMissionOutOfRangeReadsAsTheSlotsFirst()
    {
        var prefs = new PreferenceStore();
        // This key belongs to slot 1, whose first mission is number 1.
        prefs.SetInt("Mission.2", -7);
        // A Next of 1 would hand out a mission that is already on the board, so it is expected to
        // read as 3.
        prefs.SetInt("Mission.Next", 1);
        var board = new MissionBoard(prefs, Worlds);
        Assert.Equal(1, board[1].Number);
        Assert.Equal(3, board.Next);
    }
}
