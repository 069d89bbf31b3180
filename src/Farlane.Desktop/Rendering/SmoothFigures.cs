namespace Farlane.Desktop.Rendering;

/// <summary>The smoothness of a straight run at one display rate (see <see cref="MotionSmoothness"/>).</summary>
/// <param name="Hz">The display rate: frames a second of simulated time.</param>
/// <param name="RunnerStill">Frames in which the runner's drawn forward place did not move.</param>
/// <param name="RunnerSpread">The largest gap of the runner's step in a frame from the mean step, percent of the mean.</param>
/// <param name="CameraStill">Frames in which the camera's drawn forward place did not move.</param>
/// <param name="CameraSpread">The same spread for the camera.</param>
public readonly record struct SmoothFigures(int Hz, int RunnerStill, float RunnerSpread, int CameraStill, float CameraSpread);
