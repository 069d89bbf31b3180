using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Runner;

/// <summary>The runner's sounds, the enemy that chases a stumbling runner, and how the animated model is eased under the runner.</summary>
public class RunnerSoundsEnemyAndModelTests
{
    private static SceneObject Off(RoadFixture r, string name)
    {
        SceneObject o = r.Scene.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void TheSlideSoundsForTheSlideAndStopsWithIt()
    {
        SceneObject? sound = null;
        var road = new RoadFixture(r =>
        {
            r.Controls.SlideTime = 0.5f;
            sound = Off(r, "SlideSound");
            r.Controls._SlideSound = sound;
        });
        road.StartPlaying();
        road.Frames(5);
        Assert.False(sound!.ActiveSelf);

        road.Input.Press(Key.DownArrow);
        road.Frames(1);
        Assert.True(sound.ActiveSelf);
        road.Frames(25);
        Assert.True(sound.ActiveSelf);
        road.Frames(10);
        Assert.False(road.Controls.isSliding);
        Assert.False(sound.ActiveSelf);
    }

    /// <summary>Every lane change sounds its swipe, the one that bumps against the road's edge as well.</summary>
    [Theory]
    [InlineData(Key.LeftArrow)]
    [InlineData(Key.RightArrow)]
    public void ALaneChangeSoundsItsSwipeAlsoWhenItBumps(Key key)
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Gui.SwipSound = Off(road, "SwipSound");
        road.Frames(5);

        road.Input.Press(key);
        road.Frames(1);
        Assert.True(road.Gui.SwipSound.ActiveSelf);
        road.Seconds(1f);
        Assert.False(road.Gui.SwipSound.ActiveSelf);

        // Already in the outer lane: the change bumps, with its swipe sound all the same.
        road.Input.Press(key);
        road.Frames(1);
        Assert.True(road.Controls.ishaking);
        Assert.True(road.Gui.SwipSound.ActiveSelf);
    }

    private static (RoadFixture Road, SceneObject Enemy) Chased(bool useEnemy)
    {
        SceneObject? enemy = null;
        var road = new RoadFixture(r =>
        {
            enemy = r.Scene.CreateObject("Enemy", r.Runner);
            enemy.LocalPosition = new Vec3(0f, 0f, -10f);
            enemy.AddComponent<Animator>().Enabled = false;
            enemy.SetActive(false);
            r.Controls.Enemy = enemy;
            r.Controls.UseEnemy = useEnemy;
            r.Controls.enemyPosition = new Vec3(0f, 0f, -2f);
            r.Controls.enemybackPosition = new Vec3(0f, 0f, -6f);
        });
        return (road, enemy!);
    }

    [Fact]
    public void WithTheEnemySwitchedOffItStaysAwayThroughTheStumbleAndTheDeath()
    {
        (RoadFixture road, SceneObject enemy) = Chased(useEnemy: false);
        road.StartPlaying();
        road.Frames(30);
        Assert.True(road.Controls.isStumbling);
        road.Gui.FncCheckDie();
        road.Frames(60);

        Assert.False(enemy.ActiveSelf);
        Assert.False(enemy.GetComponent<Animator>()!.Enabled);
        Assert.Equal(new Vec3(0f, 0f, -10f), enemy.LocalPosition);
    }

    /// <summary>
    /// Each frame of a stumble the enemy closes a share of five per second of its gap to its near place, then of
    /// the gap to its far one; a dead runner's enemy only closes in.
    /// </summary>
    [Fact]
    public void TheEnemyEasesTowardItsNearPlaceThenItsFarOneEachFrameAndOnlyCloserOnceTheRunnerIsDead()
    {
        (RoadFixture road, SceneObject enemy) = Chased(useEnemy: true);
        road.StartPlaying();
        const float dt = RoadFixture.DefaultFrameTime;
        Vec3 p = enemy.LocalPosition;
        for (int i = 0; i < 3; i++)
        {
            road.Frames(1);
            p = Mathx.Slerp(Mathx.Slerp(p, new Vec3(0f, 0f, -2f), 5f * dt), new Vec3(0f, 0f, -6f), 5f * dt);
            Assert.True(Vec3.Distance(p, enemy.LocalPosition) < 1e-4f, $"expected {p}, got {enemy.LocalPosition}");
        }

        road.Gui.FncCheckDie();
        Vec3 q = enemy.LocalPosition;
        road.Frames(1);
        Assert.True(enemy.LocalPosition.Z > q.Z);
        Assert.True(enemy.LocalPosition.Z <= Mathx.Slerp(q, new Vec3(0f, 0f, -2f), 10f * dt).Z + 1e-4f);
        road.Seconds(3f);
        Assert.Equal(-2f, enemy.LocalPosition.Z, 2);
    }

    [Fact]
    public void TheModelsRestUnderTheRunnerIsWhereTheSceneHadItAtTheStart()
    {
        var rest = new Vec3(0.2f, -0.7f, 0.1f);
        var road = new RoadFixture(r => r.Model.LocalPosition = rest);
        road.StartPlaying();
        road.Frames(2);

        // Moved later (an animation would), the rest stays where it was at the start.
        road.Model.LocalPosition = new Vec3(0f, 0.5f, 0f);
        Vec3 p = road.Model.LocalPosition;
        road.Controls.jump = true;
        road.Frames(1);
        p = Mathx.Slerp(p, rest, road.Controls.ResetLocalPositionSpeed * RoadFixture.DefaultFrameTime);
        Assert.True(Vec3.Distance(p, road.Model.LocalPosition) < 1e-4f, $"expected {p}, got {road.Model.LocalPosition}");

        road.Frames(240);
        Assert.True(Vec3.Distance(rest, road.Model.LocalPosition) < 1e-3f, $"model at {road.Model.LocalPosition}");
    }

    /// <summary>A model turned by an animation, landing or not, is back in line with the runner at the end of the frame.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheModelIsInLineWithTheRunnerAtTheEndOfEachFrame(bool landing)
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(10);
        Assert.True(road.Controls.CanJump);

        // Landing: the jump animation still on, no rise, ground below.
        road.Animator.SetBool("Jump", landing);
        road.Model.Rotation = road.Runner.Rotation * Mathx.AngleAxis(40f, Vec3.UnitY);
        road.Frames(1);

        Assert.True(Mathx.Angle(road.Runner.Rotation, road.Model.Rotation) < 0.01f);
        Assert.False(road.Animator.GetBool("Jump"));
    }

    [Fact]
    public void DeathTakesTheStartFlagOffTheModel()
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(2);
        Assert.True(road.Animator.GetBool("GameStart"));

        road.Gui.FncCheckDie();

        Assert.False(road.Animator.GetBool("GameStart"));
        Assert.True(road.Animator.GetBool("Dead"));
    }
}
