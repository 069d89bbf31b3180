using System.Globalization;
using Farlane.Game.Score;

namespace Farlane.Game.Saves;

/// <summary>
/// Every value the game keeps between starts, with its type and the value a missing key reads as (always
/// zero). Keys are case-sensitive. Keys formed from data are made by the functions at the end; they join
/// their parts with no separator, numbers in plain invariant digits (a leading '-' when negative).
/// </summary>
public static class PrefKeys
{
    /// <summary>0 until the first-run settings have been written.</summary>
    public static readonly FloatPref FirstTime = new("FirstTime", 0f);

    /// <summary>The graphics-quality slider's value.</summary>
    public static readonly FloatPref Graphics = new("Graphics", 0f);

    public static readonly FloatPref Music = new("Music", 0f);

    public static readonly IntPref Fog = new("Fog", 0);

    public static readonly IntPref Effects = new("Effects", 0);

    public static readonly IntPref ControlType = new("ControlType", 0);

    /// <summary>0: the world bends, the camera shakes and the death camera swings; 1 (reduce motion): none of them.</summary>
    public static readonly IntPref ReduceMotion = new("ReduceMotion", 0);

    /// <summary>0: the usual colours of obstacles and pickups; 1: the colour-blind-safe set.</summary>
    public static readonly IntPref SafePalette = new("SafePalette", 0);

    /// <summary>The interface text's size: 0 normal, 1 large, 2 larger.</summary>
    public static readonly IntPref TextSize = new("TextSize", 0);

    /// <summary>0: music and button clicks on; anything else: off.</summary>
    public static readonly IntPref Sound = new("Sound", 0);

    /// <summary>Coins collected over all runs; only grows.</summary>
    public static readonly IntPref TotalCoins = new("TotalCoins", 0);

    /// <summary>Coins that can be spent in the store.</summary>
    public static readonly FloatPref MoneyAvailable = new("MoneyAvailable", 0f);

    /// <summary>Best run score.</summary>
    public static readonly FloatPref Score = new("Score", 0f);

    /// <summary>Most coins collected in one run.</summary>
    public static readonly FloatPref Coin = new("Coin", 0f);

    /// <summary>Longest run distance, a whole number of units.</summary>
    public static readonly FloatPref Distance = new("Distance", 0f);

    /// <summary>
    /// The mission held in each of the three mission slots ("Mission.1" to "Mission.3"): its number in the
    /// endless list of missions, plus one (0, missing, is the slot's first mission: 0, 1 or 2).
    /// </summary>
    public static IntPref Mission(int slot) => new("Mission." + Digits(slot + 1), 0);

    /// <summary>The number of the next mission to give out when one is met (missing: 3, after the first three).</summary>
    public static readonly IntPref MissionNext = new("Mission.Next", 3);

    /// <summary>
    /// The steps bought of a power-up's duration ("Upgrade.Invincible", "Upgrade.CoinMagnet", "Upgrade.FastRun"):
    /// 0 to the last step; missing is 0.
    /// </summary>
    public static IntPref Upgrade(string powerUp) => new("Upgrade." + powerUp, 0);

    // What the first start writes (and applies none of).
    public const float FirstTimeWritten = 1f;
    public const float GraphicsFirstRun = 0.4f;
    public const float MusicFirstRun = 1f;
    public const int FogFirstRun = 0;
    public const int EffectsFirstRun = 0;
    public const int ControlTypeFirstRun = 1;

    /// <summary>
    /// The keyboard key (its number among the engine's keys) in a slot of an action's binding, such as
    /// "Bind.Left" for the first key of "Left" and "Bind.Left.2" for its second; 0, missing, is the default key.
    /// </summary>
    public static IntPref Binding(string action, int slot) => new("Bind." + action + (slot == 0 ? "" : "." + Digits(slot + 1)), 0);

    /// <summary>1 while a store item counts as bought (a one-off item owned, an exhaustible one full).</summary>
    public static IntPref IsBought(int objectId) => new(Digits(objectId) + "isBought", 0);

    /// <summary>Units held of an exhaustible store item.</summary>
    public static IntPref UnitsBought(int objectId) => new(Digits(objectId) + "unitsBought", 0);

    /// <summary>1 once the achievement at <paramref name="index"/> of the list is completed.</summary>
    public static IntPref Achievement(string? title, int index) => new((title ?? "") + Digits(index), 0);

    /// <summary>The decimal form of an integer, whatever the machine's locale.</summary>
    public static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
