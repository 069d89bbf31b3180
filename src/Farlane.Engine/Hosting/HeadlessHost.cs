namespace Farlane.Engine;

/// <summary>Runs a runtime for a number of frames at a fixed frame time, with no window: tests, benchmarks and --headless.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
    {
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }

    public float FrameTime { get; set; }

    /// <summary>Called after every frame (reports, soak checks).</summary>
    public Action<Runtime>? AfterFrame { get; set; }

    /// <summary>Runs up to <paramref name="frames"/> frames; stops early when the game asked to quit. Returns the frames run.</summary>
    public int Run(int frames)
    {
        int n = 0;
        while (n < frames && !Runtime.App.QuitRequested)
        {
            Runtime.Frame(FrameTime);
            AfterFrame?.Invoke(Runtime);
            n++;
        }

        return n;
    }

    /// <summary>Runs frames for a span of game time.</summary>
    public int RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime));
}
