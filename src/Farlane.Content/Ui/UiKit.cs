using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Menus;

namespace Farlane.Content.Ui;

/// <summary>
/// The look shared by every screen: colours, sizes and the few widget shapes the screens are made of.
/// Everything is in reference pixels (1280×720); the renderer scales it to the window, at 1 for 1280×720
/// and 1280×800 alike.
/// </summary>
internal static class UiKit
{
    public static readonly Color Card = new(0.06f, 0.09f, 0.18f, 0.86f);
    public static readonly Color CardEdge = new(0.35f, 0.55f, 0.95f, 0.9f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Gold = MenuColours.Gold;
    public static readonly Color Soft = MenuColours.Soft;

    public static readonly Color PlayNormal = MenuColours.PlayNormal;
    public static readonly Color PlayHighlight = new(0.3f, 0.82f, 0.42f);
    public static readonly Color PlayPressed = new(0.1f, 0.45f, 0.2f);
    public static readonly Color DangerNormal = new(0.78f, 0.24f, 0.22f);
    public static readonly Color DangerHighlight = new(0.92f, 0.38f, 0.34f);
    public static readonly Color DangerPressed = new(0.55f, 0.15f, 0.14f);

    public const float ButtonHeight = 62f;
    public const float ButtonFont = 30f;
    public const float SmallButtonHeight = 50f;
    public const float SmallButtonFont = 24f;
    public const float TitleFont = 64f;
    public const float HeadingFont = 44f;
    public const float BodyFont = 28f;

    /// <summary>The smallest labels (hints, captions, descriptions): letters 14 px high at 1280×800.</summary>
    public const float SmallFont = InterfaceScale.SmallestFont;

    /// <summary>A capital letter's height as a share of the font size, for the interface font.</summary>
    public const float CapHeightRatio = InterfaceScale.CapHeightRatio;

    /// <summary>No capital letter is drawn lower than this many pixels on a 1280×800 screen (nor in the smallest window, <see cref="InterfaceScale"/>).</summary>
    public const float MinCapHeight = InterfaceScale.MinCapHeight;

    /// <summary>The smallest font size that keeps <see cref="MinCapHeight"/> (12 / 0.7, rounded up to a whole pixel).</summary>
    public const float MinFont = 18f;

    /// <summary>Distance of screen-edge hints from the window's edge.</summary>
    public const float EdgeMargin = 24f;

    /// <summary>A canvas at the top of the scene, drawn above those of lower <paramref name="order"/>.</summary>
    public static SceneObject Canvas(Scene scene, string name, int order, bool active = true)
    {
        SceneObject o = scene.CreateObject(name);
        o.AddComponent(new Canvas { SortOrder = order });
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// A full-screen panel the panel switcher can slide: a see-through rectangle the size of the reference
    /// screen (offsets move it, which a stretched element would ignore), with the animation controller the
    /// switcher knows it by.
    /// </summary>
    public static SceneObject Panel(Scene scene, string name, SceneObject parent, bool active = true)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.AddComponent(new Image { Color = Color.Clear, Size = new Vec2(Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight) });
        o.AddComponent(new Animator());
        o.SetActive(active);
        return o;
    }

    /// <summary>A dark shade over the whole screen behind a modal card, whatever the window's shape; clicks on it press nothing it covers.</summary>
    public static void Shade(Scene scene, SceneObject parent)
    {
        SceneObject o = scene.CreateObject("Shade", parent);
        o.AddComponent(new Image { Color = Dim, CoversScreen = true, BlocksPointer = true });
    }

    /// <summary>A rounded card with a thin light rim, centred at <paramref name="offset"/> from the parent's <paramref name="anchor"/>.</summary>
    public static SceneObject CardAt(Scene scene, string name, SceneObject parent, Vec2 anchor, Vec2 offset, Vec2 size)
    {
        SceneObject rim = scene.CreateObject(name, parent);
        rim.AddComponent(new Image { Color = CardEdge, Shape = ImageShape.Rounded, Anchor = anchor, Offset = offset, Size = size + new Vec2(6f, 6f) });
        SceneObject card = scene.CreateObject(name + "Face", rim);
        card.AddComponent(new Image { Color = Card, Shape = ImageShape.Rounded, Size = size });
        return card;
    }

    public static Text Label(Scene scene, SceneObject parent, string name, string value, Vec2 offset, float size,
        TextAlign align = TextAlign.Center, float width = 560f, Vec2? anchor = null, Color? color = null)
    {
        SceneObject o = scene.CreateObject(name, parent);
        return o.AddComponent(new Text
        {
            Value = value,
            Anchor = anchor ?? new Vec2(0.5f, 0.5f),
            Offset = offset,
            Size = new Vec2(width, size * 1.35f),
            FontSize = size,
            Align = align,
            Color = color ?? Color.White,
        });
    }

    public static Button Button(Scene scene, SceneObject parent, string name, string label, Vec2 offset, float width,
        float height = ButtonHeight, float font = ButtonFont, Vec2? anchor = null)
    {
        SceneObject o = scene.CreateObject(name, parent);
        return o.AddComponent(new Button
        {
            Label = label,
            Anchor = anchor ?? new Vec2(0.5f, 0.5f),
            Offset = offset,
            Size = new Vec2(width, height),
            FontSize = font,
        });
    }

    public static Button Green(this Button b)
    {
        b.Normal = PlayNormal;
        b.Highlight = PlayHighlight;
        b.PressedColor = PlayPressed;
        return b;
    }

    public static Button Red(this Button b)
    {
        b.Normal = DangerNormal;
        b.Highlight = DangerHighlight;
        b.PressedColor = DangerPressed;
        return b;
    }

    /// <summary>A small picture (coin, heart, check mark) at <paramref name="offset"/>.</summary>
    public static Image Icon(Scene scene, SceneObject parent, string name, ImageShape shape, Color color, Vec2 offset, float size, Vec2? anchor = null)
    {
        SceneObject o = scene.CreateObject(name, parent);
        return o.AddComponent(new Image { Shape = shape, Color = color, Anchor = anchor ?? new Vec2(0.5f, 0.5f), Offset = offset, Size = new Vec2(size, size) });
    }

    /// <summary>A notice line at <paramref name="offset"/> in <paramref name="parent"/>, hidden until it has something to say.</summary>
    public static MenuNotice Notice(Scene scene, SceneObject parent, string name, Vec2 offset, float width, TextAlign align = TextAlign.Center, Vec2? anchor = null)
    {
        SceneObject holder = scene.CreateObject(name, parent);
        Text line = Label(scene, holder, "Line", "", offset, SmallFont + 4f, align, width, anchor, DangerHighlight);
        if (anchor is Vec2 a)
        {
            line.Pivot = a;
        }

        line.Owner.SetActive(false);
        return holder.AddComponent(new MenuNotice { Line = line });
    }

    /// <summary>Every click of <paramref name="b"/> also makes the interface click (when sound is on).</summary>
    public static Button Clicks(this Button b, Behaviour flow)
    {
        b.OnClick.Add(flow, nameof(GUIManagerUGUI.FncButtonSound));
        return b;
    }
}
