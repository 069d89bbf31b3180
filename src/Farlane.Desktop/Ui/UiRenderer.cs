using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using Raylib_cs;
using EColor = Farlane.Engine.Color;
using EImage = Farlane.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Farlane.Desktop.Ui;

/// <summary>
/// Draws the scene's interface widgets in screen space, in the engine's drawing order, over the world.
///
/// The whole interface is meant to be one draw call: outlined strings and glyph atlases are pictures on a
/// shared <see cref="TexturePage"/>, whose white texel raylib's shapes are pointed at while the interface
/// draws, and everything is drawn with premultiplied blending in premultiplied colours (rlgl flushes its
/// batch at each change of blend mode and starts a new draw at each change of texture).
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>Frames a text picture is kept without being drawn.</summary>
    private const int SpriteKeepFrames = 240;

    /// <summary>The interface's batch holds a whole frame in one buffer; a few buffers used in turns.</summary>
    private const int BatchBuffers = 4;

    private const int BatchQuads = 4096;

    private readonly List<UiElement> _order = new();
    private UiSystem? _ui;
    private readonly UiFont _font;
    private readonly Dictionary<TextCache.Entry, TextSprite> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextCache.Entry> _unused = new();
    private readonly Dictionary<float, GlyphAtlas> _atlases = new();
    private readonly List<float> _unusedAtlases = new();
    private readonly DrawBatch _batch = new(BatchBuffers, BatchQuads);
    private readonly TexturePages _pages = new();
    private readonly TextRaster _raster;
    private int _draws;
    private int _frame;
    private int _texturesLeft = int.MaxValue;
    private bool _budgetSet;
    private KeptInterface? _kept;

    /// <summary>
    /// Needs the window: the first texture page is made here, while the window opens, as it costs the
    /// software renderer a few milliseconds (zeroing its memory), which a frame would pay otherwise.
    /// </summary>
    public UiRenderer(UiFont font)
    {
        _font = font;
        _raster = new TextRaster(font);
        _ = _pages.First;
    }

    public TextCache Texts { get; } = new();

    public int WidgetsDrawn { get; private set; }

    /// <summary>
    /// Outlined strings are drawn from textures made when they change (the default), or else straight
    /// onto the screen every frame, which is also what happens when a texture cannot be made.
    /// </summary>
    public bool CacheOutlinedText { get; set; } = true;

    /// <summary>
    /// Outlined numbers (texts made only of the atlas's characters, such as the score) are drawn glyph by
    /// glyph from an atlas baked once per font size (the default), or else as the other outlined strings.
    /// </summary>
    public bool DrawNumbersFromAtlas { get; set; } = true;

    /// <summary>
    /// When set, at most this many text textures (string sprites and glyph atlases) are made a frame, and none
    /// in the first: a text without its texture is drawn straight meanwhile, so the first frame reaches the
    /// screen sooner and no early frame makes many. Unset, every texture is made when it is first needed.
    /// </summary>
    public int? TexturesPerFrame { get; set; }

    /// <summary>
    /// The interface is kept as a picture of the window's size, drawn again only when what it draws changed (the
    /// default; an interface changing every frame is drawn straight), or else drawn straight over the world every frame.
    /// </summary>
    public bool KeepInterface { get; set; } = true;

    /// <summary>Whether the frame the interface draws into is multisampled: the kept picture is then drawn multisampled too.</summary>
    internal bool DrawsMultisampled { get; set; }

    /// <summary>
    /// The multisampled picture the frame draws the world and the interface into, resolved into the window before
    /// <see cref="FinishFrame"/>, or null: the kept interface is drawn again through it rather than through a picture of its own.
    /// </summary>
    internal MultisampledPicture? FramePicture { get; set; }

    /// <summary>Whether something is drawn over the interface in the frame's picture (the replay band): the kept texture then goes into the picture, under it.</summary>
    internal bool DrawnOver { get; set; }

    /// <summary>After the frame's picture was resolved into the window: the kept interface's share of the frame's end (see <see cref="KeptInterface.FinishFrame"/>).</summary>
    internal void FinishFrame()
    {
        if (FramePicture != null)
        {
            _kept?.FinishFrame(FramePicture);
        }
    }

    /// <summary>Whether the last frame's interface was drawn from the kept picture (drawn again into it or not), not straight.</summary>
    public bool InterfaceKept { get; private set; }

    /// <summary>How many times the interface was drawn into its kept picture.</summary>
    public int InterfaceRedraws => _kept?.Redraws ?? 0;

    /// <summary>How many frames drew the kept picture as it was.</summary>
    public int InterfaceReuses => _kept?.Reuses ?? 0;

    /// <summary>How many frames drew the interface straight because it changed since the frame before.</summary>
    public int InterfaceChanges => _kept?.Straight ?? 0;

    /// <summary>How many glyph atlases were baked.</summary>
    public int AtlasBakes { get; private set; }

    /// <summary>Font sizes that have a glyph atlas (baked or waiting for its turn).</summary>
    public int Atlases => _atlases.Count;

    /// <summary>Outlined strings kept as textures.</summary>
    public int Sprites => _sprites.Count;

    /// <summary>How many times a string was drawn into its picture.</summary>
    public int SpriteRenders { get; private set; }

    /// <summary>Texture pages holding the text pictures (the first also holds the shapes' white texel).</summary>
    internal int Pages => _pages.Count;

    /// <summary>Strings kept that have a picture to draw (the others are drawn straight).</summary>
    internal int SpritesReady => _sprites.Values.Count(s => s.Ready);

    /// <summary>
    /// How many times the last frame's interface broke its batch: each change of texture, blend or drawing
    /// mode, and each flush of a full buffer. 0 when the whole interface was one draw call.
    /// </summary>
    public int BatchBreaks { get; private set; }

    /// <summary>Lets go of the torn-down scene's widgets (the last frame's draw order) and of its texts.</summary>
    public void ForgetScene()
    {
        _order.Clear();
        Texts.Clear();
    }

    /// <summary>
    /// Brings the pictures of strings up to date. Call before the world is drawn: a texture changed while
    /// draws that read it are queued makes a software renderer finish them first.
    /// <see cref="Draw"/> catches up on its own when this was not called.
    /// </summary>
    public void Prepare(Runtime runtime, Vec2 screen)
    {
        BeginFrame();
        _budgetSet = true;
        _order.Clear();
        _ui = runtime.Ui;
        runtime.Ui.DrawOrder(runtime.Scene, _order);
        PrepareSprites(screen);
    }

    private void PrepareSprites(Vec2 screen)
    {
        float scale = UiSystem.Scale(screen);
        for (int i = 0; i < _order.Count; i++)
        {
            UiElement e = _order[i];
            if (CacheOutlinedText && TextOf(e, e.ScreenRect(screen), scale, out TextCache.Entry? text, out float size, out EColor color, out bool outline))
            {
                if (outline && UsesAtlas(text))
                {
                    AtlasFor(size);
                }
                else
                {
                    SpriteFor(text, size, color, outline);
                }
            }
        }
    }

    public void Draw(Runtime runtime, Vec2 screen)
    {
        if (!_budgetSet)
        {
            BeginFrame();
        }

        _budgetSet = false;
        _draws++;
        _order.Clear();
        _ui = runtime.Ui;
        runtime.Ui.DrawOrder(runtime.Scene, _order);
        PrepareSprites(screen);
        float scale = UiSystem.Scale(screen);
        WidgetsDrawn = 0;
        _batch.Begin();
        // Shapes sample the page's white texel, so they draw from the texture the texts are on.
        Texture2D shapes = Raylib.GetShapesTexture();
        Rectangle shapesSource = Raylib.GetShapesTextureRectangle();
        TexturePage page = _pages.First;
        if (page.Valid)
        {
            Raylib.SetShapesTexture(page.Texture, TexturePage.White);
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _batch.StartCounting();
        for (int i = 0; i < _order.Count; i++)
        {
            UiElement e = _order[i];
            UiRect r = e.ScreenRect(screen);
            switch (e)
            {
                case Text t:
                    if (TextOf(t, r, scale, out TextCache.Entry? text, out float size, out EColor color, out bool outline))
                    {
                        DrawText(text, r, size, color, t.Align, outline);
                    }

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
            _batch.Checkpoint();
        }

        BatchBreaks = Math.Max(0, _batch.CountDraws() - 1);
        // The whole interface still waits in the batch (nothing flushed it, which a change of blend would): the kept
        // picture is drawn in its place when it is the same as the frame before's. Otherwise it is drawn straight.
        bool kept = false;
        if (KeepInterface && !_batch.Flushed && _font.Premultiplied)
        {
            kept = (_kept ??= new KeptInterface()).Draw(_batch.Native, DrawsMultisampled, TexturePage.Writes, _font.Font.Texture.Id, FramePicture, !DrawnOver);
        }
        else
        {
            // Drawn past the kept picture: neither it nor the last frame's key can be trusted any more.
            _kept?.Invalidate();
        }

        InterfaceKept = kept;
        Raylib.EndBlendMode();
        Raylib.SetShapesTexture(shapes, shapesSource);
        _batch.End();

        if (_draws % 60 == 0)
        {
            DropUnused(_frame - SpriteKeepFrames);
            _pages.ReleaseEmpty();
        }
    }

    /// <summary>A new frame: its budget of text pictures (none in the very first), and the mark pictures drawn in it get.</summary>
    private void BeginFrame()
    {
        _texturesLeft = TexturesPerFrame is int n ? (_draws == 0 ? 0 : n) : int.MaxValue;
        _frame++;
    }

    /// <summary>The string a widget draws, at what size and colour, and whether with a dark rim.</summary>
    private bool TextOf(UiElement e, UiRect r, float scale, [NotNullWhen(true)] out TextCache.Entry? text, out float size, out EColor color, out bool outline)
    {
        switch (e)
        {
            case Text t:
                text = Texts.For(t);
                size = FontSize(text, t.FontSize, t.Size) * scale;
                color = t.Color;
                outline = t.Outline;
                return true;
            case Button b when b.Icon == ImageShape.Rectangle && b.Label.Length > 0:
                text = Texts.For(b, b.Label);
                size = FontSize(text, b.FontSize, b.Size) * scale;
                color = b.LabelColor;
                outline = true;
                return true;
            case Toggle tg when tg.Label.Length > 0:
                // Its label grows with the player's text size as every other does, within the room beside the box.
                text = Texts.For(tg, tg.Label);
                size = FontSize(text, tg.LabelFontSize, tg.LabelBox) * scale;
                color = EColor.White;
                outline = true;
                return true;
            default:
                text = null;
                size = 0f;
                color = default;
                outline = false;
                return false;
        }
    }

    /// <summary>The up-to-date picture of a string, or null when there is nothing to draw.</summary>
    private TextSprite? SpriteFor(TextCache.Entry text, float size, EColor color, bool outline)
    {
        if (text.IsEmpty || size < 1f || color.A <= 0f)
        {
            return null;
        }

        if (!_sprites.TryGetValue(text, out TextSprite? sprite))
        {
            sprite = new TextSprite();
            _sprites[text] = sprite;
        }

        sprite.LastUsed = _frame;
        if (!sprite.Matches(text, size, color, outline))
        {
            if (_texturesLeft <= 0)
            {
                return null;
            }

            _texturesLeft--;
            Measure(text, size);
            int width = outline ? OutlineWidth(size) : 0;
            (int w, int h) = sprite.Reset(text, size, color, outline, _font.Font.GlyphPadding * size / MathF.Max(1f, _font.Font.BaseSize), width);
            ReadOnlySpan<byte> utf8 = text.Bytes.AsSpan(0, text.Length);
            // Without the font's coverage, room on a page, or for several lines, the text is drawn straight.
            if (_raster.Available && TextRaster.Fits(utf8) && Place(w, h, out PageArea area))
            {
                sprite.Render(_raster, area, utf8, _font.Spacing(size), width);
            }

            SpriteRenders++;
        }

        return sprite;
    }

    /// <summary>Whether an outlined text is drawn from the glyph atlas.</summary>
    private bool UsesAtlas(TextCache.Entry text)
    {
        if (!DrawNumbersFromAtlas || !CacheOutlinedText)
        {
            return false;
        }

        if (text.AtlasGeneration != text.Generation)
        {
            text.InAtlas = GlyphAtlas.Covers(text.Bytes.AsSpan(0, text.Length));
            text.AtlasGeneration = text.Generation;
        }

        return text.InAtlas;
    }

    /// <summary>The glyph atlas of a font size, baked the first time the size is asked for; null when there is nothing to draw.</summary>
    private GlyphAtlas? AtlasFor(float size)
    {
        if (size < 1f)
        {
            return null;
        }

        if (!_atlases.TryGetValue(size, out GlyphAtlas? atlas))
        {
            atlas = new GlyphAtlas(size);
            _atlases[size] = atlas;
        }

        atlas.LastUsed = _frame;
        if (!atlas.Baked)
        {
            if (_texturesLeft <= 0)
            {
                return null;
            }

            _texturesLeft--;
            int outline = OutlineWidth(size);
            (int w, int h) = atlas.Layout(_font.Font, outline);
            if (_raster.Available && Place(w, h, out PageArea area))
            {
                atlas.Render(_raster, area, outline);
            }

            AtlasBakes++;
        }

        return atlas;
    }

    /// <summary>
    /// Room on a page for a picture. A full page first lets go of the pictures drawn neither in this frame
    /// nor the last, then gets a page beside it, then lets go of the pictures this frame has not drawn yet.
    /// </summary>
    private bool Place(int width, int height, out PageArea area)
    {
        if (_pages.TryPlace(width, height, grow: false, out area))
        {
            return true;
        }

        DropUnused(_frame - 1);
        if (_pages.TryPlace(width, height, grow: true, out area))
        {
            return true;
        }

        DropUnused(_frame);
        return _pages.TryPlace(width, height, grow: false, out area);
    }

    /// <summary>Frees the pictures of strings and atlases last drawn before frame <paramref name="before"/> (widgets gone, scene changed, page full).</summary>
    private void DropUnused(int before)
    {
        _unused.Clear();
        foreach (KeyValuePair<TextCache.Entry, TextSprite> kv in _sprites)
        {
            if (kv.Value.LastUsed < before)
            {
                _unused.Add(kv.Key);
            }
        }

        for (int i = 0; i < _unused.Count; i++)
        {
            _sprites.Remove(_unused[i], out TextSprite? sprite);
            sprite?.Dispose();
        }

        _unusedAtlases.Clear();
        foreach (KeyValuePair<float, GlyphAtlas> kv in _atlases)
        {
            if (kv.Value.LastUsed < before)
            {
                _unusedAtlases.Add(kv.Key);
            }
        }

        for (int i = 0; i < _unusedAtlases.Count; i++)
        {
            _atlases.Remove(_unusedAtlases[i], out GlyphAtlas? atlas);
            atlas?.Dispose();
        }
    }

    /// <summary>The player's text size applied to an authored font size, within what its box holds, high and wide.</summary>
    private float FontSize(TextCache.Entry text, float authored, Vec2 box)
    {
        if (_ui == null || _ui.TextScale == 1f)
        {
            return authored;
        }

        // Measured once at the authored size; its own field, so the drawing's measure at its size is kept too.
        if (text.AuthoredSize != authored)
        {
            fixed (byte* p = text.Bytes)
            {
                text.AuthoredWidth = text.IsEmpty ? 0f : Raylib.MeasureTextEx(_font.Font, (sbyte*)p, authored, _font.Spacing(authored)).X;
            }

            text.AuthoredSize = authored;
        }

        return _ui.FontSizeFor(authored, box, text.AuthoredWidth);
    }

    private static int OutlineWidth(float size) => (int)MathF.Max(1f, MathF.Round(size / 16f));

    private void Measure(TextCache.Entry text, float size)
    {
        if (text.MeasuredSize != size)
        {
            fixed (byte* p = text.Bytes)
            {
                text.Measured = Raylib.MeasureTextEx(_font.Font, (sbyte*)p, size, _font.Spacing(size));
            }

            text.MeasuredSize = size;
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
        Raylib.DrawRectangleRounded(baseRect, 0.35f, 8, Pre(Shade(c, 0.55f)));
        Raylib.DrawRectangleRounded(face, 0.35f, 8, Pre(c));
        if (b.Focused)
        {
            var ring = new Rectangle(r.X - 4f * scale, r.Y - 4f * scale, r.Width + 8f * scale, r.Height + 8f * scale);
            Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 8, 3f * scale, Pre(EColor.White));
        }

        var faceRect = new UiRect(face.X, face.Y, face.Width, face.Height);
        if (b.Icon != ImageShape.Rectangle)
        {
            float s = MathF.Min(face.Width, face.Height) * 0.55f;
            var icon = new UiRect(faceRect.Center.X - s / 2f, faceRect.Center.Y - s / 2f, s, s);
            DrawShape(b.Icon, icon, b.LabelColor, scale);
        }
        else if (TextOf(b, r, scale, out TextCache.Entry? text, out float size, out EColor color, out bool outline))
        {
            DrawText(text, faceRect, size, color, TextAlign.Center, outline);
        }
    }

    private static void DrawSlider(Slider s, UiRect r, float scale)
    {
        float trackH = MathF.Max(4f, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2f, r.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, Pre(new RColor(0, 0, 0, 110)));
        float t = Mathx.Clamp01(s.Normalized);
        if (t > 0f)
        {
            Raylib.DrawRectangleRounded(track with { Width = r.Width * t }, 1f, 8, Pre(s.Interactable ? s.Normal : s.Disabled));
        }

        var knob = new Vector2(r.X + r.Width * t, r.Y + r.Height / 2f);
        float radius = r.Height * 0.5f;
        if (s.Focused)
        {
            Raylib.DrawCircleV(knob, radius + 4f * scale, Pre(EColor.White));
        }

        Raylib.DrawCircleV(knob, radius, Pre(Shade(s.CurrentColor, 0.6f)));
        Raylib.DrawCircleV(knob, radius - 3f * scale, Pre(s.CurrentColor));
    }

    private void DrawToggle(Toggle tg, UiRect r, float scale)
    {
        float box = r.Height;
        var boxRect = new Rectangle(r.X, r.Y, box, box);
        if (tg.Focused)
        {
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X - 3f * scale, r.Y - 3f * scale, box + 6f * scale, box + 6f * scale), 0.3f, 8, 3f * scale, Pre(EColor.White));
        }

        Raylib.DrawRectangleRounded(boxRect, 0.3f, 8, tg.IsOn ? Pre(tg.CurrentColor) : Pre(new RColor(0, 0, 0, 120)));
        Raylib.DrawRectangleRoundedLinesEx(boxRect, 0.3f, 8, 2f * scale, Pre(Shade(tg.CurrentColor, tg.Hovered ? 1.2f : 0.8f)));
        if (tg.IsOn)
        {
            float m = box * 0.2f;
            DrawShape(ImageShape.Check, new UiRect(r.X + m, r.Y + m, box - 2 * m, box - 2 * m), EColor.White, scale);
        }

        if (TextOf(tg, r, scale, out TextCache.Entry? text, out float size, out EColor color, out bool outline))
        {
            var label = new UiRect(r.X + box + Toggle.LabelGap * scale, r.Y, MathF.Max(0f, r.Width - box - Toggle.LabelGap * scale), r.Height);
            DrawText(text, label, size, color, TextAlign.Left, outline);
        }
    }

    private void DrawText(TextCache.Entry text, UiRect r, float size, EColor color, TextAlign align, bool outline)
    {
        if (text.IsEmpty || size < 1f || color.A <= 0f)
        {
            return;
        }

        Measure(text, size);
        Vec2 m = text.Measured;
        float x = align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - m.X,
            _ => r.X + (r.Width - m.X) / 2f,
        };
        var pos = new Vector2(MathF.Round(x), MathF.Round(r.Y + (r.Height - m.Y) / 2f));
        if (outline && UsesAtlas(text))
        {
            GlyphAtlas? atlas = AtlasFor(size);
            if (atlas is { Ready: true })
            {
                atlas.Draw(text.Bytes.AsSpan(0, text.Length), pos, _font.Spacing(size), color);
                return;
            }
        }
        else
        {
            // A dark rim keeps light text readable over bright sky and road; drawn once into a picture.
            TextSprite? sprite = CacheOutlinedText ? SpriteFor(text, size, color, outline) : null;
            if (sprite is { Ready: true })
            {
                sprite.Draw(pos);
                return;
            }
        }

        DrawStraight(text, pos, size, color, outline);
    }

    /// <summary>
    /// A string drawn glyph by glyph from the font's texture, its rim as eight copies under it: what the
    /// pictures are compared against, and what is drawn while a picture is not made yet.
    /// </summary>
    private void DrawStraight(TextCache.Entry text, Vector2 pos, float size, EColor color, bool outline)
    {
        Font font = _font.Font;
        float spacing = _font.Spacing(size);
        bool premultiplied = _font.Premultiplied;
        if (!premultiplied)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
        }

        fixed (byte* p = text.Bytes)
        {
            if (outline)
            {
                var rim = new RColor(TextSprite.RimColor.R, TextSprite.RimColor.G, TextSprite.RimColor.B, (byte)(TextSprite.RimColor.A * color.A));
                RColor tint = premultiplied ? Pre(rim) : rim;
                float w = OutlineWidth(size);
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0)
                        {
                            Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(dx * w, dy * w), size, spacing, tint);
                        }
                    }
                }
            }

            Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, premultiplied ? Pre(color) : WorldRenderer.ToRaylib(color));
        }

        if (!premultiplied)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
    }

    /// <summary>The engine's image shapes, drawn from primitives so the game needs no image files.</summary>
    private static void DrawShape(ImageShape shape, UiRect r, EColor color, float scale)
    {
        RColor c = Pre(color);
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
                Stroke(a, b, th, c);
                Stroke(b, d, th, c);
                Raylib.DrawCircleV(b, th / 2f, c);
                break;
            }

            case ImageShape.Coin:
                Raylib.DrawCircleV(center, radius, Pre(Shade(color, 0.65f)));
                Raylib.DrawCircleV(center, radius * 0.8f, c);
                Raylib.DrawCircleV(center, radius * 0.5f, Pre(Shade(color, 0.85f)));
                Raylib.DrawCircleV(center - new Vector2(radius * 0.3f, radius * 0.3f), radius * 0.15f, Pre(new RColor(255, 255, 255, (int)(170 * color.A))));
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

    /// <summary>
    /// A thick line as the two triangles raylib's DrawLineEx draws, but through the shapes' texture (DrawLineEx
    /// draws untextured triangles, a change of drawing mode and texture in the batch).
    /// </summary>
    private static void Stroke(Vector2 from, Vector2 to, float thick, RColor c)
    {
        Vector2 delta = to - from;
        float length = delta.Length();
        if (length <= 0f || thick <= 0f)
        {
            return;
        }

        float k = thick / (2f * length);
        var radius = new Vector2(-k * delta.Y, k * delta.X);
        Vector2 p0 = from - radius, p1 = from + radius, p2 = to - radius, p3 = to + radius;
        Raylib.DrawTriangle(p2, p0, p1, c);
        Raylib.DrawTriangle(p3, p2, p1, c);
    }

    private static EColor Shade(EColor c, float f) => new(Mathx.Clamp01(c.R * f), Mathx.Clamp01(c.G * f), Mathx.Clamp01(c.B * f), c.A);

    /// <summary>A colour premultiplied by its alpha, as the interface's blending takes it.</summary>
    private static RColor Pre(EColor c)
    {
        float a = Mathx.Clamp01(c.A);
        return WorldRenderer.ToRaylib(new EColor(c.R * a, c.G * a, c.B * a, a));
    }

    private static RColor Pre(RColor c) => Pre(new EColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f));

    public void Dispose()
    {
        foreach (TextSprite sprite in _sprites.Values)
        {
            sprite.Dispose();
        }

        _sprites.Clear();
        foreach (GlyphAtlas atlas in _atlases.Values)
        {
            atlas.Dispose();
        }

        _atlases.Clear();
        _pages.Dispose();
        Texts.Clear();
        _kept?.Dispose();
        _batch.Dispose();
    }
}
