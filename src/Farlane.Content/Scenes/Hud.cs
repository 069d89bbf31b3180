using Farlane.Engine;

namespace Farlane.Content.Scenes;

/// <summary>The few text lines shown over the run until the real menus and score display arrive.</summary>
public sealed class Hud
{
    public Text Distance { get; init; } = null!;

    public Text Speed { get; init; } = null!;

    public Text Message { get; init; } = null!;
}
