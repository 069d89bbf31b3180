using Farlane.Desktop.Rendering;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The runner moves in fixed physics steps that do not fall on the frames; the window draws it, and the camera follows
/// it, at the blend of its poses, so at any display rate a straight run advances by the same step in every frame.
/// </summary>
[Collection("window")]
public class SmoothMotionTests
{
    [WindowFact]
    public void AStraightRunAdvancesEvenlyInEveryFrameAt60And144Hz()
    {
        WindowTests.InWindow(640, 360, () =>
        {
            using WorldShader shader = WorldShader.Load();
            foreach (SmoothFigures f in MotionSmoothness.Measure(shader, 60, 144))
            {
                Assert.True(f.RunnerStill == 0, $"{f}: the runner stood still in {f.RunnerStill} frames");
                Assert.True(f.RunnerSpread <= 10f, $"{f}: the runner's step strays {f.RunnerSpread:F1}% from the mean");
                Assert.True(f.CameraStill == 0, $"{f}: the camera stood still in {f.CameraStill} frames");
                Assert.True(f.CameraSpread <= 10f, $"{f}: the camera's step strays {f.CameraSpread:F1}% from the mean");
            }
        });
    }
}
