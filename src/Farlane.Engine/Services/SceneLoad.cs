namespace Farlane.Engine;

/// <summary>
/// A scene load in progress. An asynchronous load prepares and, where the scene allows it, builds the new scene
/// on a worker thread; the runtime puts it in place at the end of the first frame after both the build and the
/// load's countdown of frames are done.
/// </summary>
public sealed class SceneLoad
{
    /// <summary>The share of the progress bar the build (and the countdown) fill; the switch fills the rest.</summary>
    private const float BuiltShare = 0.9f;

    private readonly int _countdown;
    private volatile int _stepsDone;
    private volatile bool _finished;
    private volatile bool _dropped;

    internal SceneLoad(int index, string name, int framesToLoad, int steps)
    {
        Index = index;
        Name = name;
        FramesLeft = framesToLoad;
        _countdown = framesToLoad;
        Steps = steps;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>The new scene is in place.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>What the worker thread had to do is done (always true for a load done on the game thread).</summary>
    public bool IsBuilt => _finished && Error == null;

    /// <summary>Why the build failed, or null. A failed load never completes: the current scene goes on.</summary>
    public string? Error { get; private set; }

    /// <summary>Whether the switch was asked for (an asynchronous load), not only the build ahead (a preload).</summary>
    public bool Requested { get; internal set; }

    /// <summary>
    /// 0..1: the worker's steps done and the countdown of frames (the smaller), 1 when the new scene is in place.
    /// </summary>
    public float Progress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }

            float built = BuildProgress;
            float counted = !Requested || _countdown == 0 ? 1f : 1f - FramesLeft / (float)_countdown;
            return BuiltShare * Math.Min(built, counted);
        }
    }

    /// <summary>0..1: the share of the worker's steps done (1 once built, and for a load with nothing to do ahead).</summary>
    public float BuildProgress => _finished || Steps == 0 ? 1f : _stepsDone / (float)Steps;

    /// <summary>The scene built on the worker thread, asleep until the switch; null when it is built at the switch.</summary>
    public Scene? Built { get; private set; }

    internal int FramesLeft { get; set; }

    /// <summary>Steps the worker does: the definition's preparation, and the build when the scene builds detached.</summary>
    internal int Steps { get; }

    internal bool Finished => _finished;

    /// <summary>Set when a newer request took this one's place: the worker stops at its next step.</summary>
    internal bool Dropped
    {
        get => _dropped;
        set => _dropped = value;
    }

    internal Task? Work { get; set; }

    /// <summary>The error was written to the log (on the game thread).</summary>
    internal bool ErrorReported { get; set; }

    /// <summary>Whether the collection that moves the built scene out of the young generation has been made.</summary>
    internal bool Settled { get; set; }

    /// <summary>The build began with the young generations just emptied, before anything else was collected.</summary>
    internal bool BegunFresh { get; init; }

    internal void Drop() => Dropped = true;

    /// <summary>
    /// The switch has put the scene in place. The load lets go of a scene built ahead, so that a load still kept (the
    /// worker's chain of tasks keeps the last one, and whoever asked for it may) does not keep that scene alive once
    /// it has been torn down in its turn.
    /// </summary>
    internal void Switched()
    {
        IsDone = true;
        Built = null;
    }

    internal void StepDone() => _stepsDone++;

    internal void Finish(Scene? built, string? error)
    {
        Built = built;
        Error = error;
        _finished = true;
    }
}
