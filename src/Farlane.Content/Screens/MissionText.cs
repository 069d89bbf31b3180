using System.Globalization;
using Farlane.Content.Track;
using Farlane.Game.Score;

namespace Farlane.Content.Screens;

/// <summary>How a mission reads on the menus and the HUD ("Jump 5 barriers", "+50 coins").</summary>
public static class MissionText
{
    public const string Met = "Mission done: ";

    /// <summary>What the mission asks, with the name of the world a world mission asks for.</summary>
    public static string Describe(Mission m)
    {
        string n = m.Target.ToString(CultureInfo.InvariantCulture);
        return m.Kind switch
        {
            MissionKind.Coins => $"Take {n} coins in a run",
            MissionKind.Jumps => $"Jump {n} barriers in a run",
            MissionKind.Slides => $"Slide under {n} bars in a run",
            MissionKind.Straight => $"Run {n} m without a lane change",
            _ => $"Reach the {WorldName(m.Target)}",
        };
    }

    public static string Reward(Mission m) => $"+{m.Reward.ToString(CultureInfo.InvariantCulture)} coins";

    /// <summary>The HUD's line when a mission is met.</summary>
    public static string Done(Mission m) => $"{Met}{Describe(m)} ({Reward(m)})";

    /// <summary>How many worlds a world mission can ask for.</summary>
    public static int Worlds => RoadWorlds.Windows.Length;

    private static string WorldName(int world) => world switch
    {
        1 => "canyon",
        2 => "snowfield",
        3 => "harbour",
        4 => "city at night",
        _ => "forest",
    };
}
