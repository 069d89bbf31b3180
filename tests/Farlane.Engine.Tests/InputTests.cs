/*
 * Scripts input on a Fixture and records, from a probe's update, what game code sees in each
 * frame. The tests cover a scheduled key press, a key injected in the middle of an update, and
 * touches with tilt. Expected lists are in frame order, so a shift of one frame fails them.
 */
namespace Farlane.Engine.Tests;

public class InputTests
{
    [Fact]
    public void ScriptedKeyGoesDownOneFrameAndUpTheNext()
    {
        var f = new Fixture();
        var seen = new List<string>();
        f.Probe(f.Object("o")).OnUpdate = p =>
            seen.Add($"{p.Input.GetKeyDown(Key.LeftArrow)} {p.Input.GetKey(Key.LeftArrow)} {p.Input.GetKeyUp(Key.LeftArrow)}");
        // Counting starts at 0 for the next frame to run, so the first entry is still blank and
        // the press shows in the second.
        f.Input.Press(Key.LeftArrow, framesFromNow: 1);
        f.Frames(4);
        Assert.Equal(new[] { "False False False", "True True False", "False False True", "False False False" }, seen);
    }

    [Fact]
    public void InjectedKeyLastsOneFrame()
    {
        var f = new Fixture();
        bool injected = false;
        var seen = new List<string>();
        f.Probe(f.Object("o")).OnUpdate = p =>
        {
            seen.Add($"{p.Input.GetKeyDown(Key.Space)} {p.Input.GetKey(Key.Space)}");
            if (!injected)
            {
                injected = true;
                p.Input.Inject(Key.Space);
                // Read again within the same update: the injected key must show at once, so three
                // frames give four entries, and it must be gone by the next frame.
                seen.Add($"{p.Input.GetKeyDown(Key.Space)} {p.Input.GetKey(Key.Space)}");
            }
        };
        f.Frames(3);
        Assert.Equal(new[] { "False False", "True True", "False False", "False False" }, seen);
    }

    [Fact]
    public void TouchesAndTiltArriveWithTheirPhases()
    {
        var f = new Fixture();
        var seen = new List<string>();
        f.Probe(f.Object("o")).OnUpdate = p =>
        {
            foreach (Touch t in p.Input.Touches)
            {
                seen.Add($"{p.Time.FrameCount} {t.Phase} {t.Position.X}");
            }
        };
        f.Input.Acceleration = new Vec3(0.5f, 0, 0);
        // The swipe begins in frame 1 at its start point and ends in frame 2 at its end point;
        // frames without a touch add nothing to the list.
        f.Input.Swipe(new Vec2(100, 100), new Vec2(300, 100), framesFromNow: 1);
        f.Input.Touch(TouchPhase.Canceled, new Vec2(5, 5), framesFromNow: 4);
        f.Frames(6);
        Assert.Equal(new[] { "1 Began 100", "2 Ended 300", "4 Canceled 5" }, seen);
        // Tilt was set once before the frames and must still be readable after all six.
        Assert.Equal(0.5f, f.Runtime.Input.Acceleration.X);
    }
}
