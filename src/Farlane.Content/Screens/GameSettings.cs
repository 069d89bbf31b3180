using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Store;

namespace Farlane.Content.Screens;

/// <summary>
/// The saved settings the flow manager leaves alone, read and applied: "Music" (a float, the music's
/// volume 0 to 1), "Fog" (an int, 0 with fog, anything else without) and "ControlType" (an int, 1 the
/// three lanes, 0 steering by tilt). It also names the quality level the graphics slider picked. It starts
/// after the flow manager, so a first start's values are written by then.
/// </summary>
public sealed class GameSettings : Behaviour
{
    public const int FogOn = 0;
    public const int FogOff = 1;
    public const int TiltControl = 0;
    public const int LaneControl = 1;

    public Text? GraphicsName;
    public Slider? MusicSlider;
    public Toggle? FogToggle;
    public Toggle? TiltToggle;
    public SceneObject? Music;
    public PlayerControls? Runner;

    private int _shownQuality = -1;

    /// <summary>The saved music volume, as the slider holds it: 0 to 1; none yet (the first start) or a broken value is full volume.</summary>
    public static float MusicVolume(PreferenceStore prefs)
    {
        if (!PrefKeys.Music.Exists(prefs))
        {
            return 1f;
        }

        float v = PrefKeys.Music.Read(prefs);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    protected override void Start()
    {
        float volume = MusicVolume(Prefs);
        bool fog = PrefKeys.Fog.Read(Prefs) == FogOn;
        bool tilt = PrefKeys.ControlType.Read(Prefs) == TiltControl;
        MusicSlider?.SetValueWithoutNotify(volume);
        FogToggle?.SetIsOnWithoutNotify(fog);
        TiltToggle?.SetIsOnWithoutNotify(tilt);
        ApplyVolume(volume);
        ApplyFog(fog);
        ApplyControl(tilt);

        MusicSlider?.OnValueChanged.Add(v =>
        {
            PrefKeys.Music.Write(Prefs, v);
            ApplyVolume(v);
        });
        FogToggle?.OnValueChanged.Add(on =>
        {
            PrefKeys.Fog.Write(Prefs, on ? FogOn : FogOff);
            ApplyFog(on);
        });
        TiltToggle?.OnValueChanged.Add(on =>
        {
            PrefKeys.ControlType.Write(Prefs, on ? TiltControl : LaneControl);
            ApplyControl(on);
        });
    }

    protected override void Update()
    {
        int level = Runtime.App.QualityLevel;
        if (level != _shownQuality && GraphicsName != null)
        {
            _shownQuality = level;
            GraphicsName.Value = Runtime.App.QualityName;
        }
    }

    private void ApplyVolume(float volume)
    {
        SoundSource? source = Music?.GetComponent<SoundSource>();
        if (source == null || source.Volume.Equals(volume))
        {
            return;
        }

        source.Volume = volume;

        // A voice keeps the volume it was started with: a playing loop starts again at the new one.
        if (source.IsActiveAndEnabled)
        {
            source.Play();
        }
    }

    private void ApplyFog(bool on) => Scene.Render.Fog = on;

    private void ApplyControl(bool tilt)
    {
        if (Runner != null)
        {
            Runner.TrackType = tilt ? PlayerControls.TrackTypeEnum.FreeHorizontalMovement : PlayerControls.TrackTypeEnum.ThreeSlotTrack;
        }
    }
}
