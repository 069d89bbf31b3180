
using Farlane.Game.Saves;

namespace Farlane.Game.Menus;

/// <summary>
/// The preferences of playing online. The host writes <see cref="Offered"/> when a board server is named
/// (it goes into each run's replay with the other preferences, so a replay shows the menus the player had);
/// only then do the settings show the Online switch and the Runs panel its World tab.
/// </summary>
public static class OnlinePrefs
{
    /// <summary>The player's switch: 1 sends finished runs to the board server and shows its daily board. Off until the player turns it on.</summary>
    public static readonly IntPref Online = new("Online", 0);

    /// <summary>1 while the game knows a board server to go online with.</summary>
    public static readonly IntPref Offered = new("OnlineOffered", 0);
}
