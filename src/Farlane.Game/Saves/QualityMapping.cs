namespace Farlane.Game.Saves;

/// <summary>
/// Which of the engine's quality presets a graphics value selects. The slider's whole steps 0 to 4 pick
/// presets 1 to 5, compared exactly; every other value (a fraction such as the first-run 0.4, anything out
/// of range) picks preset 6. Preset 0 is never chosen.
/// </summary>
public static class QualityMapping
{
    public const int OtherValuesLevel = 6;

    public static int LevelFor(float graphics)
    {
        if (graphics == 0f)
        {
            return 1;
        }

        if (graphics == 1f)
        {
            return 2;
        }

        if (graphics == 2f)
        {
            return 3;
        }

        if (graphics == 3f)
        {
            return 4;
        }

        if (graphics == 4f)
        {
            return 5;
        }

        return OtherValuesLevel;
    }
}
