using Farlane.Engine;

namespace Farlane.Content.Scenes;

/// <summary>The few text lines shown over the run until the real menus and score display arrive.</summary>
public sealed class Hud
{
    public Text Distance { get; init; } = null!;

    public Text Speed { get; init; } = null!;

    public Text Message { get; init; } = null!;

    /// <summary>The HUD's canvas and lines: distance top left, speed top right, a message in the middle.</summary>
    public static Hud Build(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("HUD");
        canvas.AddComponent(new Canvas());
        Text Line(string name, Vec2 anchor, Vec2 pivot, Vec2 offset, float size, TextAlign align)
        {
            SceneObject o = scene.CreateObject(name, canvas);
            return o.AddComponent(new Text { Anchor = anchor, Pivot = pivot, Offset = offset, Size = new Vec2(600f, size * 1.4f), FontSize = size, Align = align });
        }

        return new Hud
        {
            Distance = Line("Distance", new Vec2(0f, 0f), new Vec2(0f, 0f), new Vec2(24f, 18f), 34f, TextAlign.Left),
            Speed = Line("Speed", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-24f, 18f), 26f, TextAlign.Right),
            Message = Line("Message", new Vec2(0.5f, 0.42f), new Vec2(0.5f, 0.5f), Vec2.Zero, 44f, TextAlign.Center),
        };
    }
}
