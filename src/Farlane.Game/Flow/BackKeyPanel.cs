using Farlane.Engine;

namespace Farlane.Game.Flow;

/// <summary>
/// On a panel opened from another panel rather than from the main menu (the controls, from the settings): the
/// panel the back key returns to, as the panel's own Back button does.
/// </summary>
public sealed class BackKeyPanel : Component
{
    public SceneObject? Target;
}
