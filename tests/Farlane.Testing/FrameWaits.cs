namespace Farlane.Testing;

/// <summary>
/// Waiting for a state in game time, never for the clock: on a busy machine the frames are only slower. One way
/// for every game a test runs frame by frame (<see cref="IFrameDriver"/>).
/// </summary>
public static class FrameWaits
{
    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (asked before each frame, so no frame runs when it holds
    /// already) and gives the frames run. Once <paramref name="limit"/> seconds of game time have gone by without it,
    /// the test fails saying that <paramref name="what"/> did not come.
    /// </summary>
    public static int Until<T>(T game, Func<bool> condition, float limit, string what)
        where T : IFrameDriver
    {
        int most = (int)MathF.Ceiling(limit / game.FrameTime);
        for (int frames = 0; ; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames >= most)
            {
                throw new NotReachedException($"{what}: not within {limit:0.##} s of game time ({frames} frames)");
            }

            game.Frames(1);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for at most <paramref name="limit"/> seconds of game
    /// time, and says whether it held.
    /// </summary>
    public static bool Within<T>(T game, Func<bool> condition, float limit)
        where T : IFrameDriver
    {
        int most = (int)MathF.Ceiling(limit / game.FrameTime);
        for (int frames = 0; frames < most; frames++)
        {
            if (condition())
            {
                return true;
            }

            game.Frames(1);
        }

        return condition();
    }
}
