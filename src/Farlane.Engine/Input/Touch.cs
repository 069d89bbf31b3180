namespace Farlane.Engine;

/// <summary>One finger on the screen in this frame. Positions are screen pixels, origin bottom left as on phones.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vec2 Position);
