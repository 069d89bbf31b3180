using Farlane.Engine;
using Farlane.Game.Controls;
using Farlane.Game.Runner;
using Farlane.Game.Saves;

namespace Farlane.Game.Menus;

/// <summary>
/// The saved settings the flow manager leaves alone, read and applied: "Music" (a float, the music's
/// volume 0 to 1), "Fog" (an int, 0 with fog, anything else without) and "ControlType" (an int, 1 the
/// three lanes, 0 steering by tilt); and the comfort settings: "ReduceMotion" and "SafePalette" (ints, 1 on),
/// "TextSize" (0 normal, 1 large, 2 larger; anything else reads as normal) and the key bindings
/// (<see cref="LoadBindings"/>). It also names the quality level the graphics slider picked. It starts
/// after the flow manager, so a first start's values are written by then.
/// </summary>
public sealed class GameSettings : Behaviour
{
    public const int FogOn = 0;
    public const int FogOff = 1;
    public const int TiltControl = 0;
    public const int LaneControl = 1;

    /// <summary>How much larger the interface text is drawn at each text size: normal, large, larger.</summary>
    public static readonly float[] TextScales = [1f, 1.15f, 1.3f];

    /// <summary>The text size button's label at each size.</summary>
    public static readonly string[] TextSizeLabels = ["Text size: Normal", "Text size: Large", "Text size: Larger"];

    public Text? GraphicsName;
    public Slider? MusicSlider;
    public Toggle? FogToggle;
    public Toggle? TiltToggle;
    public Toggle? ReduceMotionToggle;
    public Toggle? SafeColoursToggle;
    public Button? TextSizeButton;
    public SceneObject? Music;
    public PlayerControls? Runner;

    /// <summary>Reads the saved key bindings into the input's table, with the defaults where none are saved.</summary>
    public Action<PreferenceStore, KeyBindings, LogWriter>? LoadBindings;

    /// <summary>Gives the obstacles and pickups on the road the palette chosen (the colour-blind-safe one or the usual).</summary>
    public Action<Scene>? ShowPalette;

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

    /// <summary>The saved text size, 0 to 2; a value out of range reads as normal.</summary>
    public static int TextSize(PreferenceStore prefs)
    {
        int size = PrefKeys.TextSize.Read(prefs);
        return size >= 0 && size < TextScales.Length ? size : 0;
    }

    /// <summary>The text size button: the next size, round from larger back to normal, saved and applied at once.</summary>
    public void FncTextSize()
    {
        int next = (TextSize(Prefs) + 1) % TextScales.Length;
        PrefKeys.TextSize.Write(Prefs, next);
        ApplyTextSize(next);
    }

    protected override void Awake()
    {
        // Before any screen's first frame, so the keys and the text size hold from the start. A scene
        // replaced while the controls screen waited for a key must not leave the keyboard switched off.
        Runtime.Input.Bindings.Capturing = false;
        LoadBindings?.Invoke(Prefs, Runtime.Input.Bindings, Log);
        ApplyTextSize(TextSize(Prefs));

        // The scene may be built on a worker thread, which reads no preferences: the saved volume is set here.
        ApplyVolume(MusicVolume(Prefs));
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
        ReduceMotionToggle?.SetIsOnWithoutNotify(PrefKeys.ReduceMotion.Read(Prefs) != 0);
        SafeColoursToggle?.SetIsOnWithoutNotify(PrefKeys.SafePalette.Read(Prefs) != 0);
        TextSizeButton?.OnClick.Add(FncTextSize);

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

        // The world bend, the camera and the death camera read reduce motion themselves, every frame.
        ReduceMotionToggle?.OnValueChanged.Add(on => PrefKeys.ReduceMotion.Write(Prefs, on ? 1 : 0));

        // Obstacles and pickups take the colours whenever they are laid, and those on the road at once.
        SafeColoursToggle?.OnValueChanged.Add(on =>
        {
            PrefKeys.SafePalette.Write(Prefs, on ? 1 : 0);
            ShowPalette?.Invoke(Scene);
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

    private void ApplyTextSize(int size)
    {
        Runtime.Ui.TextScale = TextScales[size];
        if (TextSizeButton != null)
        {
            TextSizeButton.Label = TextSizeLabels[size];
        }
    }

    private void ApplyFog(bool on) => Scene.Render.Fog = on;

    private void ApplyControl(bool tilt)
    {
        ActionTable.SteerByTilt(Runtime.Input.Bindings, tilt);
        if (Runner != null)
        {
            Runner.TrackType = tilt ? PlayerControls.TrackTypeEnum.FreeHorizontalMovement : PlayerControls.TrackTypeEnum.ThreeSlotTrack;
        }
    }
}
