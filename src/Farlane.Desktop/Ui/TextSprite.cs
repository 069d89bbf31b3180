using Raylib_cs;
using EColor = Farlane.Engine.Color;

namespace Farlane.Desktop.Ui;

/// <summary>
/// An outlined string drawn once into a texture and then drawn as one quad per frame. The outline is
/// eight dark copies under the letters; drawn straight onto the screen that is nine passes over every
/// glyph each frame, which on a software renderer costs as much as hundreds of meshes.
///
/// The texture holds premultiplied colour (each layer blended "over" the ones before it), so laying it
/// over the screen with premultiplied blending gives the same pixels as the nine passes would, give or
/// take rounding.
/// </summary>
internal sealed unsafe class TextSprite : IDisposable
{
    // OpenGL blend factors and equation, as rlgl takes them.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>The rim's colour under fully opaque text.</summary>
    public static readonly Raylib_cs.Color RimColor = new(10, 14, 30, 190);

    private RenderTexture2D _target;
    private bool _hasTarget;
    private Texture2D _copy;
    private bool _hasCopy;

    public int Generation { get; private set; } = -1;

    public float Size { get; private set; }

    public EColor Color { get; private set; }

    /// <summary>Pixels between the texture's corner and where the text itself starts.</summary>
    public int Margin { get; private set; }

    /// <summary>The <see cref="UiRenderer"/> draw that last used this sprite.</summary>
    public int LastUsed { get; set; }

    /// <summary>Whether there is a texture to draw (false when the graphics driver would not make one).</summary>
    public bool Ready => _hasCopy;

    /// <summary>Whether the texture (or the failure to make one) is for this text as it is now.</summary>
    public bool Matches(TextCache.Entry text, float size, EColor color) =>
        Generation == text.Generation && Size == size && Color == color;

    /// <summary>Redraws the text into the texture (outside any other texture mode).</summary>
    public void Render(Font font, TextCache.Entry text, float size, float spacing, EColor color, float outline)
    {
        Vec2 m = text.Measured;
        // Glyph quads reach past the measured box by the font's padding; the outline by its width.
        int margin = (int)MathF.Ceiling(font.GlyphPadding * size / MathF.Max(1f, font.BaseSize) + outline) + 2;
        int w = (int)MathF.Ceiling(m.X) + 2 * margin;
        int h = (int)MathF.Ceiling(m.Y) + 2 * margin;
        Generation = text.Generation;
        Size = size;
        Color = color;
        Margin = margin;
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            UnloadTarget();
            _target = Raylib.LoadRenderTexture(w, h);
            _hasTarget = _target.Id != 0 && _target.Texture.Id != 0;
            if (!_hasTarget)
            {
                // Drawn straight onto the screen instead until the text changes.
                UnloadCopy();
                return;
            }
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        BeginPremultipliedLayers();
        fixed (byte* p = text.Bytes)
        {
            var pos = new Vec2(margin, margin);
            DrawRim(font, (sbyte*)p, pos, size, spacing, color, outline);
            Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, Rendering.WorldRenderer.ToRaylib(color));
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Drawing from a texture that is still a render target makes the software renderer finish the
        // whole frame queued so far first, every frame; a plain copy of it does not.
        Image img = Raylib.LoadImageFromTexture(_target.Texture);
        if (img.Data == null)
        {
            UnloadCopy();
            return;
        }

        if (_hasCopy && _copy.Width == w && _copy.Height == h)
        {
            Raylib.UpdateTexture(_copy, img.Data);
        }
        else
        {
            UnloadCopy();
            _copy = Raylib.LoadTextureFromImage(img);
            _hasCopy = _copy.Id != 0;
        }

        Raylib.UnloadImage(img);
    }

    /// <summary>Colour blended by its alpha, alpha accumulated: what is drawn into a cleared texture ends up premultiplied.</summary>
    public static void BeginPremultipliedLayers()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The dark rim under a string: eight copies around it, <paramref name="width"/> pixels away.</summary>
    public static void DrawRim(Font font, sbyte* text, Vec2 pos, float size, float spacing, EColor color, float width)
    {
        var dark = new Raylib_cs.Color(RimColor.R, RimColor.G, RimColor.B, (byte)(RimColor.A * color.A));
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx != 0 || dy != 0)
                {
                    Raylib.DrawTextEx(font, text, pos + new Vec2(dx * width, dy * width), size, spacing, dark);
                }
            }
        }
    }

    /// <summary>Lays the texture over the screen with its text's top left corner at <paramref name="pos"/> (whole pixels).</summary>
    public void Draw(Vec2 pos)
    {
        Texture2D t = _copy;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Copied from a render texture, so stored bottom up.
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), pos - new Vec2(Margin, Margin), Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    private void UnloadTarget()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }

    private void UnloadCopy()
    {
        if (_hasCopy)
        {
            Raylib.UnloadTexture(_copy);
            _hasCopy = false;
        }
    }

    public void Dispose()
    {
        UnloadTarget();
        UnloadCopy();
    }
}
