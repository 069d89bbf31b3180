using Farlane.Engine;

namespace Farlane.Game.Menus;

/// <summary>
/// The menus' colours that the behaviours change at run time as well as the builders lay them out: a best
/// value's gold, the soft text and the Play green of the chosen tab. The interface kit reads them from here.
/// </summary>
public static class MenuColours
{
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);
    public static readonly Color Soft = new(0.8f, 0.86f, 1f);
    public static readonly Color PlayNormal = new(0.16f, 0.66f, 0.3f);
}
