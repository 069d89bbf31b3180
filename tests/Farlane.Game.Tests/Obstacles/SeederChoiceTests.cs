using Farlane.Engine;
using Farlane.Game.Obstacles;
using ObstacleKind = Farlane.Game.Obstacles.Obstacles;

namespace Farlane.Game.Tests.Obstacles;

public class SeederChoiceTests
{
    public static TheoryData<float[], float, int> Cases => new()
    {
        // An exact landing on the running sum before a positive bucket falls back to 0 ...
        { new[] { 0f, 1f }, 0f, 0 },
        { new[] { 1f, 1f }, 0.5f, 0 },
        { new[] { 1f, 1f, 2f }, 0.5f, 0 }, // on the running sum before the third bucket, too
        // ... while a draw of 1 still gives the last kind.
        { new[] { 0f, 1f }, 1f, 1 },
        { new[] { 3f }, 1f, 0 },
        { new[] { 1f, 1f }, 0.75f, 1 },
        { new[] { 1f, 2f, 1f }, 0.5f, 1 },
        { new[] { 1f, 2f, 1f }, 0.9f, 2 },
        { new[] { 1f, 2f, 1f }, 0.1f, 0 },
        // Nothing to choose from.
        { new[] { 0f, 0f }, 0.3f, -1 },
        { Array.Empty<float>(), 0.3f, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WeightedChoiceOfKind(float[] weights, float draw, int expected)
    {
        var w = new ObstacleScene().Draws(draw);
        TrackObstacle seeder = w.PointSeeder(w.Piece(), new List<SceneObject>(), _ => { });

        Assert.Equal(expected, seeder.Probability(new List<float>(weights), weights.Length));
        Assert.Equal(1, w.Random.FloatDraws);
    }

    [Fact]
    public void LevelMakerPickTakesTheNextPositiveBucketOnAnExactLanding()
    {
        // The same draw as the seeder's (0, 1) case: the track pick chooses 1, the seeder 0.
        var w = new ObstacleScene().Draws(0f, 0f);
        LevelMaker maker = w.Scene.CreateObject("maker").AddComponent<LevelMaker>();

        Assert.Equal(1, maker.Probability(new List<float> { 0f, 1f }, 2));
        Assert.Equal(0, maker.Probability(new List<float> { 5f }, 0));
        Assert.Equal(2, w.Random.FloatDraws);
    }
}
