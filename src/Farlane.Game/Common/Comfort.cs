using Farlane.Engine;
using Farlane.Game.Saves;

namespace Farlane.Game.Common;

/// <summary>The player's comfort settings that the game's own behaviours follow, read fresh so a change applies at once.</summary>
public static class Comfort
{
    /// <summary>Reduce motion: no world bend, no camera shake, no swing of the death camera.</summary>
    public static bool ReduceMotion(PreferenceStore prefs) => PrefKeys.ReduceMotion.Read(prefs) != 0;
}
