using Farlane.Engine;

namespace Farlane.Content.Screens;

/// <summary>Fills the loading screen's bar over the seconds the screen waits, in the same scaled time.</summary>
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
            Bar.Fill = Seconds > 0f ? Mathx.Clamp01(_elapsed / Seconds) : 1f;
        }
    }
}
