using Farlane.Engine;

namespace Farlane.Game.Flow;

/// <summary>
/// On a panel opened from the main menu or from another panel (the controls, from the settings): the panel the
/// back key returns to, as the panel's own Back button does, and what it answers first on the panel.
/// </summary>
public sealed class BackKeyPanel : Component
{
    /// <summary>The panel the back key returns to; none, the main menu.</summary>
    public SceneObject? Target;

    /// <summary>
    /// Asked first when the back key goes down on the panel: a question up on it (the store's "Buy ...?") is
    /// answered no and the panel stays (true); false when there is none, and the back key goes back as ever.
    /// </summary>
    public Func<bool>? Answers;
}
