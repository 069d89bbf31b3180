namespace Farlane.Engine;

/// <summary>Frame time and the time scale. Inside a physics step <see cref="DeltaTime"/> is the step's duration.</summary>
public sealed class TimeState
{
    /// <summary>The longest real frame time the loop accepts.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Length of one physics step, in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds since the previous frame (the step's length inside physics steps; 0 while paused).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public float TimeSinceStart { get; internal set; }

    public float UnscaledTimeSinceStart { get; internal set; }

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// The part of a physics step the scaled time still owes after this frame's steps, 0 to 1: how far the drawn
    /// picture stands between the pose before the last step and the pose after it.
    /// </summary>
    public float StepFraction { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}
