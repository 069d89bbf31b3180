using Farlane.Engine;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Runner;

/// <summary>
/// How soon a key shows in the picture: the drawn runner (the place the renderer draws it at, between its physics
/// poses) of a run given the key, against a twin run given none, frame by frame.
/// </summary>
public class InputToPictureTests
{
    // At 60 frames a second and 50 physics steps, six frames in a row meet every way a frame and the steps fall.
    private const int Phases = 6;

    private const int WarmFrames = 30;

    private const float Moved = 1e-4f;

    /// <summary>
    /// A key read in frame N moves the drawn runner in frame N when that frame runs a physics step and draws part of
    /// the way through the next one; else (no step in frame N, or one that leaves nothing owed) in frame N+1. Before
    /// the key was read ahead of the physics, the lane key showed a frame later: N+1, or N+2.
    /// </summary>
    [Theory]
    [InlineData(Key.RightArrow)]
    [InlineData(Key.LeftArrow)]
    [InlineData(Key.UpArrow)]
    public void AKeyShowsInTheFrameThatReadsIt(Key key)
    {
        var seen = new List<string>();
        bool right = true;
        int inTheSameFrame = 0;
        for (int phase = 0; phase < Phases; phase++)
        {
            var keyed = new RoadFixture();
            var twin = new RoadFixture();
            foreach (RoadFixture r in new[] { keyed, twin })
            {
                r.StartPlaying();
                r.Frames(WarmFrames + phase);
            }

            Vec3 before = twin.Runner.Position;
            keyed.Input.Press(key);
            int moved = -1;
            bool stepped = false;
            float owed = 0f;
            for (int k = 0; k < 3 && moved < 0; k++)
            {
                keyed.Frames(1);
                twin.Frames(1);
                if (k == 0)
                {
                    // The runner advances only in physics steps, so the twin's place tells whether frame N ran one.
                    stepped = twin.Runner.Position != before;
                    owed = twin.Runtime.Time.StepFraction;
                }

                if (Vec3.Distance(keyed.Runner.DrawnPosition, twin.Runner.DrawnPosition) > Moved)
                {
                    moved = k;
                }
            }

            int expected = stepped && owed > Moved ? 0 : 1;
            seen.Add($"phase {phase}: step {stepped}, owed {owed:0.000}, drawn moved at N+{moved}, expected N+{expected}");
            right &= moved == expected;
            inTheSameFrame += moved == 0 ? 1 : 0;
        }

        Assert.True(right, string.Join("; ", seen));

        // Most frames at 60 run a step and owe part of the next: the key shows at once in most of them.
        Assert.True(inTheSameFrame >= Phases / 2, string.Join("; ", seen));
    }

    /// <summary>
    /// Read ahead of the physics or not, a key moves the runner once: a lane key held through the frame changes one
    /// lane, and a jump takes off once.
    /// </summary>
    [Theory]
    [InlineData(Key.RightArrow, 1)]
    [InlineData(Key.LeftArrow, -1)]
    public void AKeyReadEarlyIsNotReadAgainLaterInTheFrame(Key key, int lane)
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(WarmFrames);
        road.Input.Press(key);
        road.Frames(1);
        Assert.Equal(lane, road.Controls.CurrentSlot);
        road.Frames(30);
        Assert.Equal(lane, road.Controls.CurrentSlot);
        Assert.False(road.Controls.ishaking);
    }
}
