/*
 * Exercises the coin behaviour inside a running ScoreScene: being taken, being pulled by the
 * magnet, coming back, and being laid again from a pool. Each test adds coins, moves objects by
 * hand or lets the runner run, steps frames of 1/60 s, then compares coin positions with the
 * keeper's counts. Unless a test calls Play, the runner stands at its start, so distances to it
 * stay fixed. Timed checks are given in frames and sit on both sides of the 240 frames that make
 * up the 4 s return.
 */
using Farlane.Engine;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Game.Tests.Score;

public class CoinTests
{
    /// <summary>
    /// A taken coin is expected this direction times its magnet radius plus one below where it was:
    /// radius 3 gives 4 units, radius 0 gives 1. The extra unit puts the coin beyond its own
    /// radius, since a distance equal to the radius is already out of reach.
    /// </summary>
    private static readonly Vec3 Down = new(0f, -1f, 0f);

    /// <summary>
    /// At the default speed of 10 the runner covers about 10 units in 60 frames, well past the coin
    /// at z 6. The score is one point a frame, 60, plus the coin's own 25.
    /// </summary>
    [Fact]
    public void TheRunnerTakesACoinItRunsInto()
    {
        var s = new ScoreScene();
        CoinObjectUGUI coin = s.AddCoin(new Vec3(0f, 1f, 6f), c =>
        {
            c.CoinValue = 2f;
            c.ScoreValue = 25f;
            c.CoinMagnetRadius = 3f;
        });
        s.Frames(1);
        s.Play();
        s.Frames(60);
        Assert.Equal(2f, s.Keeper.playerCoin());
        Assert.Equal(60f + 25f, s.Keeper.playerScore());
        Assert.Equal(new Vec3(0f, 1f, 6f) + Down * 4f, coin.Owner.Position);
        Assert.Contains(s.Sound.Played, p => p.Clip == "coin");
    }

    /// <summary>
    /// Guards against a double credit: the dead runner lies still while the group coin's timer runs
    /// out, so the coin reappears overlapping the runner's collider without having been run into.
    /// </summary>
    [Fact]
    public void AGroupCoinComingBackUnderTheFallenRunnerIsNotTakenAgain()
    {
        var s = new ScoreScene();
        Vec3 place = s.Runner.Position;
        CoinObjectUGUI coin = s.AddCoin(place, c =>
        {
            c.GroupCoin = true;
            c.CoinMagnetRadius = 3f;
        });
        s.Play();
        s.Frames(1);
        Assert.Equal(1f, s.Keeper.playerCoin());
        float score = s.Keeper.playerScore();

        // The runner falls where the coin was; 4 s later the coin is back in its place, inside the runner.
        s.Die();
        // The wait is 4 s times 60 plus 30 frames of slack, 270 in all, so the return has surely
        // happened before the checks.
        s.Frames((int)(CoinObjectUGUI.ReturnSeconds * 60f) + 30);
        Assert.Equal(place, coin.Owner.Position);
        // Proves the overlap is real; if the runner had slid away, the unchanged counts below
        // would show nothing.
        Assert.True(Vec3.Distance(place, s.Runner.Position) < 0.5f);
        Assert.Equal(1f, s.Keeper.playerCoin());
        Assert.Equal(score, s.Keeper.playerScore());
        Assert.Equal(1f, s.Prefs.GetFloat("MoneyAvailable"));
    }

    /// <summary>
    /// The crate has a rigid body, so its contact with the coin's trigger is a genuine one; it
    /// lacks what marks the runner as the player. Gravity is off so that it stays where the test
    /// puts it.
    /// </summary>
    [Fact]
    public void OnlyThePlayerTakesACoin()
    {
        var s = new ScoreScene();
        CoinObjectUGUI coin = s.AddCoin(new Vec3(5f, 1f, 0f));
        SceneObject crate = s.Scene.CreateObject("Crate");
        crate.Position = new Vec3(5f, 5f, 0f);
        crate.AddComponent(new BoxCollider { Size = Vec3.One });
        crate.AddComponent<RigidBody>().UseGravity = false;
        // The crate spends two frames 4 units above the coin, so that moving it down starts a
        // fresh contact.
        s.Frames(2);
        crate.Position = new Vec3(5f, 1f, 0f);
        s.Frames(3);
        Assert.Equal(0f, s.Keeper.playerCoin());
        Assert.Equal(new Vec3(5f, 1f, 0f), coin.Owner.Position);
    }

    /// <summary>
    /// The near coin is 0.3 from the runner and has no collider, so neither a pull nor a pick-up
    /// could excuse a change in its position.
    /// </summary>
    [Fact]
    public void WithMagnetRadius0NothingIsPulledAndATakenCoinDropsOneUnit()
    {
        var s = new ScoreScene();
        CoinObjectUGUI near = s.AddCoin(new Vec3(0.3f, 1f, 0f), trigger: false);
        CoinObjectUGUI taken = s.AddCoin(new Vec3(6f, 1f, 0f));
        s.PowerUps.CurrentPowerState = PlayerPoweUpsUGUI.State.CoinMagnet;
        s.Frames(30);
        Assert.Equal(new Vec3(0.3f, 1f, 0f), near.Owner.Position);

        // Moving the coin onto the runner takes the place of running into it; the next frame's
        // physics sees the overlap.
        taken.Owner.Position = s.Runner.Position;
        s.Frames(1);
        Assert.Equal(1f, s.Keeper.playerCoin());
        Assert.Equal(s.Runner.Position + Down, taken.Owner.Position);
    }

    /// <summary>
    /// Both coins lack a trigger, so reaching the runner does not take them and the end of the pull
    /// can be observed.
    /// </summary>
    [Fact]
    public void TheMagnetPullsAtTheRunnersSpeedUpToTheRunnerNeverPastAndTheCoinGoesBack()
    {
        var s = new ScoreScene(speed: 12f);
        Vec3 place = new(0f, 1f, 3f);
        CoinObjectUGUI coin = s.AddCoin(place, c => c.CoinMagnetRadius = 5f, trigger: false);
        CoinObjectUGUI far = s.AddCoin(new Vec3(0f, 1f, 5f), c => c.CoinMagnetRadius = 5f, trigger: false);
        s.Frames(1);
        s.PowerUps.CurrentPowerState = PlayerPoweUpsUGUI.State.CoinMagnet;
        Vec3 runner = s.Runner.Position;
        s.Frames(1);
        // One frame at speed 12 moves the coin 12 / 60 = 0.2, from 3 to 2.8 units away. Four
        // decimals are compared because the steps are rounded floats.
        Assert.Equal(3f - 12f / 60f, Vec3.Distance(runner, coin.Owner.Position), 4);
        Assert.Equal(new Vec3(0f, 1f, 5f), far.Owner.Position); // exactly at the radius: out of reach
        // The whole way takes 15 frames at 0.2 each, so with 21 pulled frames a step that did not
        // stop at the runner would overshoot.
        s.Frames(20);
        Assert.Equal(runner, coin.Owner.Position);

        // Each pull starts the 4 s again; after the last one the coin is back in its place.
        s.PowerUps.CurrentPowerState = PlayerPoweUpsUGUI.State.None;
        // The last pull was in the frame before the magnet went off. After 235 frames the 240 of
        // the timer are not over; 10 more pass them.
        s.Frames(235);
        Assert.Equal(runner, coin.Owner.Position);
        s.Frames(10);
        Assert.Equal(place, coin.Owner.Position);
    }

    /// <summary>
    /// The coin stands 3 units away with a radius of 5, so it is in reach and the Dead state alone
    /// has to hold the pull back. The state is set directly rather than through Die.
    /// </summary>
    [Fact]
    public void ADeadRunnerPullsNothing()
    {
        var s = new ScoreScene();
        CoinObjectUGUI coin = s.AddCoin(new Vec3(0f, 1f, 3f), c => c.CoinMagnetRadius = 5f, trigger: false);
        s.Play();
        s.Frames(1);
        s.Controls.CurrentGameState = PlayerControls.GameState.Dead;
        s.PowerUps.CurrentPowerState = PlayerPoweUpsUGUI.State.CoinMagnet;
        s.Frames(10);
        Assert.Equal(new Vec3(0f, 1f, 3f), coin.Owner.Position);
    }

    /// <summary>
    /// Coins a and single are taken in the same frame and b 60 frames later, so a shared timer
    /// would bring b back too early or a too late.
    /// </summary>
    [Fact]
    public void GroupCoinsComeBackAfter4SecondsEachOnItsOwnTimer()
    {
        var s = new ScoreScene();
        Vec3 placeA = new(6f, 1f, 0f);
        Vec3 placeB = new(-6f, 1f, 0f);
        Vec3 placeC = new(6f, 1f, 8f);
        CoinObjectUGUI a = s.AddCoin(placeA, c => { c.GroupCoin = true; c.CoinMagnetRadius = 2f; });
        CoinObjectUGUI b = s.AddCoin(placeB, c => { c.GroupCoin = true; c.CoinMagnetRadius = 2f; });
        CoinObjectUGUI single = s.AddCoin(placeC, c => c.CoinMagnetRadius = 2f);
        s.Frames(1);
        a.Owner.Position = s.Runner.Position;
        single.Owner.Position = s.Runner.Position;
        s.Frames(60);
        b.Owner.Position = s.Runner.Position;
        s.Frames(1);
        Assert.Equal(3f, s.Keeper.playerCoin());

        // By now a has been gone for about 244 frames and b for about 184, on either side of 240.
        // The next 60 frames bring b to about 244.
        s.Frames(184);
        Assert.Equal(placeA, a.Owner.Position);
        Assert.NotEqual(placeB, b.Owner.Position);
        s.Frames(60);
        Assert.Equal(placeB, b.Owner.Position);
        Assert.Equal(s.Runner.Position + Down * 3f, single.Owner.Position); // not a group coin: stays below
    }

    /// <summary>
    /// One coin object is used in three places in turn, so a home spot or timer left over from an
    /// earlier place would show up as a wrong position.
    /// </summary>
    [Fact]
    public void APulledCoinReturnsToItsOwnSpotOnAReusedPiece()
    {
        var s = new ScoreScene();
        SceneObject pieceA = s.Scene.CreateObject("PieceA");
        pieceA.Position = new Vec3(10f, 0f, 0f);
        SceneObject pieceB = s.Scene.CreateObject("PieceB");
        pieceB.Position = new Vec3(-10f, 0f, 5f);
        CoinObjectUGUI coin = s.AddCoin(new Vec3(2f, 1f, 0f), c => c.CoinMagnetRadius = 3f, trigger: false, parent: pieceA);
        s.Frames(1);
        // Five frames at speed 10 move the coin about 0.83 of the 2 units to the runner, so it is
        // displaced but has not arrived. The 250 frames after that outlast the return timer.
        PullFor(s, 5);
        s.Frames(250);
        Assert.Equal(new Vec3(2f, 1f, 0f), coin.Owner.Position);

        // Back to its pool, then laid on another piece the way a seeder does: placed, switched on, parented.
        coin.Owner.SetActive(false);
        Vec3 spotB = new(-2f, 1f, 2f);
        Place(coin, spotB, pieceB);
        s.Frames(1);
        PullFor(s, 5);
        // Makes sure the second pull did move the coin; spot B is about 2.83 units from the
        // runner, just inside the radius of 3.
        Assert.NotEqual(spotB, coin.Owner.Position);
        s.Frames(250);
        AssertNear(spotB, coin.Owner.Position);

        // A return still pending when the coin goes back to its pool does not follow it to its next place.
        PullFor(s, 5);
        // The coin is switched off right after the pull, with nearly all of its 4 s left. The 300
        // frames at the new spot would be long enough for that old timer to fire.
        coin.Owner.SetActive(false);
        Vec3 spotA = new(1f, 1f, -2f);
        Place(coin, spotA, pieceA);
        s.Frames(300);
        AssertNear(spotA, coin.Owner.Position);
    }

    /// <summary>
    /// The coin is not a group coin, so no timer would lift it back; being laid again has to do it.
    /// It stands 2 units ahead of its group, and with the group at z 200 it belongs at z 202.
    /// </summary>
    [Fact]
    public void ACoinOfAPooledGroupIsInItsPlaceWhenTheGroupIsLaidAgain()
    {
        var s = new ScoreScene();
        SceneObject group = s.Scene.CreateObject("CoinRow");
        group.Position = new Vec3(0f, 0f, 50f);
        CoinObjectUGUI coin = s.AddCoin(new Vec3(0f, 1f, 52f), c => c.CoinMagnetRadius = 2f, parent: group);
        s.Frames(1);
        coin.Owner.Position = s.Runner.Position;
        s.Frames(1);
        Assert.Equal(1f, s.Keeper.playerCoin());

        // Recycled with the coin below the track, then laid elsewhere.
        group.SetActive(false);
        group.Position = new Vec3(0f, 0f, 200f);
        group.SetActive(true);
        s.Frames(1);
        Assert.Equal(new Vec3(0f, 1f, 202f), coin.Owner.Position);
    }

    /// <summary>
    /// Switches the magnet off again on the way out, so the return timer runs on undisturbed from
    /// the last of these frames.
    /// </summary>
    private static void PullFor(ScoreScene s, int frames)
    {
        s.PowerUps.CurrentPowerState = PlayerPoweUpsUGUI.State.CoinMagnet;
        s.Frames(frames);
        s.PowerUps.CurrentPowerState = PlayerPoweUpsUGUI.State.None;
    }

    /// <summary>
    /// The parent is set after the coin is switched on, so the coin's home has to come out right
    /// although its piece is not yet known at that moment.
    /// </summary>
    private static void Place(CoinObjectUGUI coin, Vec3 world, SceneObject piece)
    {
        coin.Owner.Position = world;
        coin.Owner.SetActive(true);
        coin.Owner.SetParent(piece);
    }

    /// <summary>
    /// Under a moved parent the world position goes through float arithmetic, so it is compared
    /// within 0.0001 instead of exactly.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
