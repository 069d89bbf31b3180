using System.Globalization;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Bench.Quality;

/// <summary>
/// What must hold after every frame of a soak or a fuzz: the run state is one of the four, the runner's
/// position, speed, score, coins and distance are numbers, the runner stays near the origin (the world
/// shifts back before it gets far), and every figure the interface shows is finite.
/// </summary>
public static class PlayChecks
{
    /// <summary>How far from the origin the runner may be after a frame.</summary>
    public const float MaxCoordinate = 9000f;

    /// <summary>The first thing that does not hold, or null.</summary>
    public static string? Check(Runtime rt)
    {
        PlayerControls? p = Runner(rt);
        if (p != null)
        {
            if (!Enum.IsDefined(p.CurrentGameState))
            {
                return $"run state {(int)p.CurrentGameState} is none of the four";
            }

            Vec3 at = p.Owner.Position;
            if (!Finite(at.X) || !Finite(at.Y) || !Finite(at.Z))
            {
                return $"runner position {at} is not a number";
            }

            if (MathF.Abs(at.X) > MaxCoordinate || MathF.Abs(at.Y) > MaxCoordinate || MathF.Abs(at.Z) > MaxCoordinate)
            {
                return $"runner at {at}, beyond {MaxCoordinate}";
            }

            if (!Finite(p.speed) || !Finite(p.TargetSpeed) || !Finite(p.Distance))
            {
                return $"runner speed {p.speed}, target {p.TargetSpeed} or distance {p.Distance} is not a number";
            }

            PlayerScoreUGUI? score = p.Owner.GetComponent<PlayerScoreUGUI>();
            if (score != null && (!Finite(score.playerScore()) || !Finite(score.playerCoin())))
            {
                return $"score {score.playerScore()} or coins {score.playerCoin()} is not a number";
            }
        }

        if (!Finite(PlayerScoreUGUI.playerDistance(rt)))
        {
            return "the run's distance is not a number";
        }

        IReadOnlyList<UiElement> ui = rt.Scene.UiElements;
        for (int i = 0; i < ui.Count; i++)
        {
            if (ui[i] is Text t && t.IsActiveAndEnabled && !FiniteFigure(t.Chars))
            {
                return $"text \"{t.Owner.Name}\" shows \"{t.Chars.ToString()}\"";
            }
        }

        return null;
    }

    public static PlayerControls? Runner(Runtime rt) => rt.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();

    /// <summary>False for a shown text that is, or holds, a number that is not finite.</summary>
    public static bool FiniteFigure(ReadOnlySpan<char> text)
    {
        if (text.Contains("NaN", StringComparison.OrdinalIgnoreCase) || text.Contains("Infinity", StringComparison.OrdinalIgnoreCase) || text.Contains('∞'))
        {
            return false;
        }

        return !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || double.IsFinite(v);
    }

    private static bool Finite(float v) => float.IsFinite(v);
}
