using System.Numerics;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using Raylib_cs;
using EColor = Farlane.Engine.Color;
using EImage = Farlane.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Farlane.Desktop.Ui;

/// <summary>Draws the scene's interface widgets in screen space, in the engine's drawing order, over the world.</summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly List<UiElement> _order = new();
    private readonly UiFont _font;

    public UiRenderer(UiFont font)
    {
        _font = font;
    }

    public TextCache Texts { get; } = new();

    public int WidgetsDrawn { get; private set; }

    public void Draw(Runtime runtime, Vec2 screen)
    {
        _order.Clear();
        runtime.Ui.DrawOrder(runtime.Scene, _order);
        float scale = UiSystem.Scale(screen);
        WidgetsDrawn = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            UiElement e = _order[i];
            UiRect r = e.ScreenRect(screen);
            switch (e)
            {
                case Text t:
                    DrawText(Texts.For(t), r, t.FontSize * scale, t.Color, t.Align, t.Outline);
                    break;
                case EImage img:
                    DrawShape(img.Shape, Fill(r, img.Fill), img.Color, scale);
                    break;
                case Button b:
                    DrawButton(b, r, scale);
                    break;
                case Slider s:
                    DrawSlider(s, r, scale);
                    break;
                case Toggle tg:
                    DrawToggle(tg, r, scale);
                    break;
                default:
                    continue;
            }

            WidgetsDrawn++;
        }
    }

    private static UiRect Fill(UiRect r, float fill) => fill >= 1f ? r : r with { Width = r.Width * Mathx.Clamp01(fill) };

    private void DrawButton(Button b, UiRect r, float scale)
    {
        EColor c = b.CurrentColor;
        float lift = b.Pressed ? 0f : 5f * scale;
        var baseRect = new Rectangle(r.X, r.Y + lift, r.Width, r.Height - lift);
        var face = new Rectangle(r.X, b.Pressed ? r.Y + lift * 0.5f + 3f * scale : r.Y, r.Width, r.Height - lift);
        // A darker edge below the face reads as a raised key; pressing pushes the face down onto it.
        Raylib.DrawRectangleRounded(baseRect, 0.35f, 8, Rl(Shade(c, 0.55f)));
        Raylib.DrawRectangleRounded(face, 0.35f, 8, Rl(c));
        if (b.Focused)
        {
            var ring = new Rectangle(r.X - 4f * scale, r.Y - 4f * scale, r.Width + 8f * scale, r.Height + 8f * scale);
            Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 8, 3f * scale, Rl(EColor.White));
        }

        var faceRect = new UiRect(face.X, face.Y, face.Width, face.Height);
        if (b.Icon != ImageShape.Rectangle)
        {
            float s = MathF.Min(face.Width, face.Height) * 0.55f;
            var icon = new UiRect(faceRect.Center.X - s / 2f, faceRect.Center.Y - s / 2f, s, s);
            DrawShape(b.Icon, icon, b.LabelColor, scale);
        }
        else if (b.Label.Length > 0)
        {
            DrawText(Texts.For(b, b.Label), faceRect, b.FontSize * scale, b.LabelColor, TextAlign.Center, true);
        }
    }

    private void DrawSlider(Slider s, UiRect r, float scale)
    {
        float trackH = MathF.Max(4f, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2f, r.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, new RColor(0, 0, 0, 110));
        float t = Mathx.Clamp01(s.Normalized);
        if (t > 0f)
        {
            Raylib.DrawRectangleRounded(track with { Width = r.Width * t }, 1f, 8, Rl(s.Interactable ? s.Normal : s.Disabled));
        }

        var knob = new Vector2(r.X + r.Width * t, r.Y + r.Height / 2f);
        float radius = r.Height * 0.5f;
        if (s.Focused)
        {
            Raylib.DrawCircleV(knob, radius + 4f * scale, Rl(EColor.White));
        }

        Raylib.DrawCircleV(knob, radius, Rl(Shade(s.CurrentColor, 0.6f)));
        Raylib.DrawCircleV(knob, radius - 3f * scale, Rl(s.CurrentColor));
    }

    private void DrawToggle(Toggle tg, UiRect r, float scale)
    {
        float box = r.Height;
        var boxRect = new Rectangle(r.X, r.Y, box, box);
        if (tg.Focused)
        {
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X - 3f * scale, r.Y - 3f * scale, box + 6f * scale, box + 6f * scale), 0.3f, 8, 3f * scale, Rl(EColor.White));
        }

        Raylib.DrawRectangleRounded(boxRect, 0.3f, 8, tg.IsOn ? Rl(tg.CurrentColor) : new RColor(0, 0, 0, 120));
        Raylib.DrawRectangleRoundedLinesEx(boxRect, 0.3f, 8, 2f * scale, Rl(Shade(tg.CurrentColor, tg.Hovered ? 1.2f : 0.8f)));
        if (tg.IsOn)
        {
            float m = box * 0.2f;
            DrawShape(ImageShape.Check, new UiRect(r.X + m, r.Y + m, box - 2 * m, box - 2 * m), EColor.White, scale);
        }

        if (tg.Label.Length > 0)
        {
            var label = new UiRect(r.X + box + 12f * scale, r.Y, MathF.Max(0f, r.Width - box - 12f * scale), r.Height);
            DrawText(Texts.For(tg, tg.Label), label, box * 0.62f, EColor.White, TextAlign.Left, true);
        }
    }

    private void DrawText(TextCache.Entry text, UiRect r, float size, EColor color, TextAlign align, bool outline)
    {
        if (text.IsEmpty || size < 1f || color.A <= 0f)
        {
            return;
        }

        Font font = _font.Font;
        float spacing = _font.Spacing(size);
        fixed (byte* p = text.Bytes)
        {
            if (text.MeasuredSize != size)
            {
                text.Measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
                text.MeasuredSize = size;
            }

            Vec2 m = text.Measured;
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - m.X,
                _ => r.X + (r.Width - m.X) / 2f,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(r.Y + (r.Height - m.Y) / 2f));
            if (outline)
            {
                // A dark rim keeps light text readable over bright sky and road.
                float o = MathF.Max(1f, MathF.Round(size / 16f));
                var dark = new RColor(10, 14, 30, (int)(190 * color.A));
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0)
                        {
                            Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(dx * o, dy * o), size, spacing, dark);
                        }
                    }
                }
            }

            Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, Rl(color));
        }
    }

    /// <summary>The engine's image shapes, drawn from primitives so the game needs no image files.</summary>
    public static void DrawShape(ImageShape shape, UiRect r, EColor color, float scale)
    {
        RColor c = Rl(color);
        Vector2 center = new(r.Center.X, r.Center.Y);
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        switch (shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), c);
                break;
            case ImageShape.Rounded:
                Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), MathF.Min(1f, 24f * scale / MathF.Max(1f, MathF.Min(r.Width, r.Height))), 8, c);
                break;
            case ImageShape.Circle:
                Raylib.DrawCircleV(center, radius, c);
                break;
            case ImageShape.Check:
            {
                float th = MathF.Max(2f, radius * 0.28f);
                var a = new Vector2(r.X + r.Width * 0.12f, r.Y + r.Height * 0.55f);
                var b = new Vector2(r.X + r.Width * 0.4f, r.Y + r.Height * 0.82f);
                var d = new Vector2(r.X + r.Width * 0.9f, r.Y + r.Height * 0.2f);
                Raylib.DrawLineEx(a, b, th, c);
                Raylib.DrawLineEx(b, d, th, c);
                Raylib.DrawCircleV(b, th / 2f, c);
                break;
            }

            case ImageShape.Coin:
                Raylib.DrawCircleV(center, radius, Rl(Shade(color, 0.65f)));
                Raylib.DrawCircleV(center, radius * 0.8f, c);
                Raylib.DrawCircleV(center, radius * 0.5f, Rl(Shade(color, 0.85f)));
                Raylib.DrawCircleV(center - new Vector2(radius * 0.3f, radius * 0.3f), radius * 0.15f, new RColor(255, 255, 255, (int)(170 * color.A)));
                break;
            case ImageShape.Heart:
            {
                float lobe = r.Width * 0.27f;
                Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.28f, r.Y + r.Height * 0.34f), lobe, c);
                Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.72f, r.Y + r.Height * 0.34f), lobe, c);
                Raylib.DrawTriangle(
                    new Vector2(r.X + r.Width * 0.03f, r.Y + r.Height * 0.42f),
                    new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.95f),
                    new Vector2(r.X + r.Width * 0.97f, r.Y + r.Height * 0.42f),
                    c);
                break;
            }

            case ImageShape.Pause:
            {
                float bw = r.Width * 0.3f;
                Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.12f, r.Y, bw, r.Height), 0.4f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.58f, r.Y, bw, r.Height), 0.4f, 4, c);
                break;
            }

            case ImageShape.Play:
                // Raylib wants the corners counter-clockwise on screen.
                Raylib.DrawTriangle(
                    new Vector2(r.X + r.Width * 0.15f, r.Y),
                    new Vector2(r.X + r.Width * 0.15f, r.Y + r.Height),
                    new Vector2(r.X + r.Width * 0.95f, r.Y + r.Height / 2f),
                    c);
                break;
        }
    }

    private static EColor Shade(EColor c, float f) => new(Mathx.Clamp01(c.R * f), Mathx.Clamp01(c.G * f), Mathx.Clamp01(c.B * f), c.A);

    private static RColor Rl(EColor c) => WorldRenderer.ToRaylib(c);

    public void Dispose() => Texts.Clear();
}
