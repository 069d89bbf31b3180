using Farlane.Engine;

namespace Farlane.Game.Menus;

/// <summary>
/// Fills the loading screen's bar over the seconds the screen waits, in the same scaled time, but never ahead of the
/// next scene's build behind the screen: the bar is full when both are done.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    public Image? Bar;
    public float Seconds = 2f;

    private float _elapsed;

    protected override void OnEnable() => _elapsed = 0f;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (Bar != null)
        {
            float waited = Seconds > 0f ? Mathx.Clamp01(_elapsed / Seconds) : 1f;
            float built = Runtime.Scenes.Background?.BuildProgress ?? 1f;
            Bar.Fill = MathF.Min(waited, built);
        }
    }
}
