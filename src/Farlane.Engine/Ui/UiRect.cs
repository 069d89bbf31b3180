namespace Farlane.Engine;

/// <summary>A rectangle in screen pixels, origin top left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vec2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vec2 Center => new(X + Width / 2, Y + Height / 2);
}
