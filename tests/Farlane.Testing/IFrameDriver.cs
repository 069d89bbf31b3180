namespace Farlane.Testing;

/// <summary>
/// A game a test runs frame by frame at a fixed step: the headless fixture, or the window host a window test
/// drives. <see cref="FrameWaits"/> waits on either for a state in game time.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Game time of one frame.</summary>
    float FrameTime { get; }

    /// <summary>Runs <paramref name="n"/> frames.</summary>
    void Frames(int n);
}
