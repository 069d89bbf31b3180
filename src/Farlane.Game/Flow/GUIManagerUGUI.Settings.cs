using Farlane.Engine;
using Farlane.Game.Saves;

namespace Farlane.Game.Flow;

// The saved settings: the first start's values, the graphics slider and the quality level it selects.
public partial class GUIManagerUGUI
{
    /// <summary>
    /// The graphics slider's top step. Steps 0 to 4 select quality levels 1 to 5; the top one, 5, like every
    /// other value (the first start's 0.4), selects the last level, so the slider can always go back to it.
    /// </summary>
    public const float GraphicsSliderMax = 5f;

    /// <summary>The graphics value last put on the slider or stored from it; the slider differing means the player moved it.</summary>
    private float graphicsOnSlider;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public Toggle? ControlsTypeToggle;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public Slider? MusicSlider;

    /// <summary>The graphics-quality slider: its whole values 0 to 4 select quality levels 1 to 5.</summary>
    public Slider? GraphicsSlider;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public Toggle? Fog;

    /// <summary>
    /// The graphics slider and the quality level at the scene's start: the first start writes its settings,
    /// a later one re-applies the saved graphics value.
    /// </summary>
    private void ApplySavedSettings()
    {
        if (GraphicsSlider != null)
        {
            GraphicsSlider.Min = 0f;
            GraphicsSlider.Max = GraphicsSliderMax;
        }

        if (PrefKeys.FirstTime.Read(Prefs) == 0f)
        {
            GamePreferencesCreate();

            // The slider shows the level in use, which the first start leaves as it is; putting it there is no
            // move of the player's, so the stored 0.4 stays, and so does the level.
            if (GraphicsSlider != null)
            {
                GraphicsSlider.WholeNumbers = true;
                GraphicsSlider.SetValueWithoutNotify(SliderStepForLevel(Runtime.App.QualityLevel));
                graphicsOnSlider = GraphicsSlider.Value;
            }
        }
        else
        {
            GamePreferencesReload();
        }

        if (GraphicsSlider != null)
        {
            GraphicsSlider.WholeNumbers = true;
        }
    }

    /// <summary>Only a real move of the slider is stored: the value the reload put on it may be a fraction.</summary>
    private void StoreMovedGraphicsSlider()
    {
        if (GraphicsSlider != null && !GraphicsSlider.Value.Equals(graphicsOnSlider))
        {
            float graphics = GraphicsSlider.Value;
            graphicsOnSlider = graphics;
            PrefKeys.Graphics.Write(Prefs, graphics);
            Runtime.App.SetQualityLevel(QualityMapping.LevelFor(graphics));
        }
    }

    /// <summary>The first start's settings, written in this order and applied only from the next start on.</summary>
    public void GamePreferencesCreate()
    {
        PrefKeys.Graphics.Write(Prefs, PrefKeys.GraphicsFirstRun);
        PrefKeys.Music.Write(Prefs, PrefKeys.MusicFirstRun);
        PrefKeys.Fog.Write(Prefs, PrefKeys.FogFirstRun);
        PrefKeys.Effects.Write(Prefs, PrefKeys.EffectsFirstRun);
        PrefKeys.FirstTime.Write(Prefs, PrefKeys.FirstTimeWritten);
        PrefKeys.ControlType.Write(Prefs, PrefKeys.ControlTypeFirstRun);
    }

    /// <summary>
    /// Puts the step of the saved graphics value's level on the slider, without calling the slider's handlers,
    /// and switches to the quality level it selects.
    /// </summary>
    public void GamePreferencesReload()
    {
        float graphics = PrefKeys.Graphics.Read(Prefs);
        int level = QualityMapping.LevelFor(graphics);
        if (GraphicsSlider != null)
        {
            // The step of the level the value selects: a stored fraction (the first start's 0.4) selects the last
            // level and sits at the top step, where the slider's label names it, and stays stored until a move.
            GraphicsSlider.SetValueWithoutNotify(SliderStepForLevel(level));
            graphicsOnSlider = GraphicsSlider.Value;
        }

        Runtime.App.SetQualityLevel(level);
    }

    /// <summary>Where the graphics slider stands for a quality level: steps 0 to 4 for levels 1 to 5, the top step for the last (and the lowest step for level 0, which no value selects).</summary>
    public static float SliderStepForLevel(int level) => level >= QualityMapping.OtherValuesLevel ? GraphicsSliderMax : Math.Max(0, level - 1);
}
