using Farlane.Desktop.Ui;
using Farlane.Engine;
using Raylib_cs;
using EColor = Farlane.Engine.Color;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The pictures of strings, drawn on the CPU onto the interface's texture pages, against the same strings
/// drawn straight from the font's texture, in a window of this process.
/// </summary>
[Collection("window")]
public class TextPictureTests
{
    private static readonly Vec2 Screen = new(1280f, 720f);

    /// <summary>Most a channel of a picture's pixel may differ from the straight drawing (rounding of nine blends).</summary>
    private const int Tolerance = 8;

    [WindowFact]
    public void PicturesOfStringsLookLikeTheStringsDrawnStraightAtEverySize()
    {
        WindowTests.OnWindowThread(() => InWindow(Sizes));
    }

    [WindowFact]
    public void AFullPageMakesRoomFromPicturesNoLongerDrawnAndGivesItsExtraPagesBack()
    {
        WindowTests.OnWindowThread(() => InWindow(FullPages));
    }

    [WindowFact]
    public void ANumberSoLargeItsAtlasTakesTwoLinesLooksLikeTheNumberDrawnStraight()
    {
        WindowTests.OnWindowThread(() => InWindow(LargeNumber));
    }

    private static void InWindow(Action<UiFont> checks)
    {
        TestWindow.Open((int)Screen.X, (int)Screen.Y);
        try
        {
            using UiFont font = UiFont.Load();
            checks(font);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Sizes from below a tenth of the font's to above it (magnified), opaque, see-through, with and without a
    /// rim; at some (a half, a quarter) many glyph edges fall on pixel centres, where the driver's rule for
    /// which pixels a quad covers shows.
    /// </summary>
    private static void Sizes(UiFont font)
    {
        using var ui = new UiRenderer(font);
        var rt = new Runtime();
        SceneObject canvas = rt.NewEmptyScene().CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        (float Size, EColor Color, bool Outline)[] rows =
        {
            (6f, EColor.White, true),
            (8.5f, EColor.White, true),
            (12f, new EColor(1f, 0.85f, 0.2f), true),
            (16f, EColor.White, true),
            (17f, EColor.White, false),
            (24f, new EColor(0.3f, 0.9f, 1f, 0.6f), true),
            (32f, EColor.White, true),
            (45f, new EColor(0.9f, 0.2f, 0.3f), true),
            (64f, EColor.White, true),
            (90f, new EColor(0.2f, 0.2f, 0.25f, 0.8f), true),
            (120f, EColor.White, true),
        };
        float y = -Screen.Y / 2f + 10f;
        for (int i = 0; i < rows.Length; i++)
        {
            (float size, EColor color, bool outline) = rows[i];
            float top = y;
            canvas.Scene.CreateObject("row" + i, canvas).AddComponent<Text>(x =>
            {
                x.Value = "Hey, Qujög 7";
                x.FontSize = size;
                x.Color = color;
                x.Outline = outline;
                x.Size = new Vec2(Screen.X - 40f, size * 1.2f);
                x.Offset = new Vec2(0f, top + size * 0.6f);
            });
            y += size * 1.2f;
        }

        // Wider than a page (and the screen): a page of its own size.
        canvas.Scene.CreateObject("wide", canvas).AddComponent<Text>(x =>
        {
            x.Value = "A string wider than a page of pictures";
            x.FontSize = 70f;
            x.Size = new Vec2(Screen.X - 40f, 80f);
            x.Offset = new Vec2(0f, Screen.Y / 2f - 50f);
        });

        byte[] pictures = WindowTests.UiPixels(rt, ui, Screen);
        Assert.Equal(rows.Length + 1, ui.SpritesReady);
        Assert.Equal(2, ui.Pages);

        // The wide string's page is another texture: one change of texture there and one back.
        Assert.InRange(ui.BatchBreaks, 1, 2);
        ui.CacheOutlinedText = false;
        byte[] straight = WindowTests.UiPixels(rt, ui, Screen);
        AssertAlike(pictures, straight, minimumDrawn: 50_000);
    }

    /// <summary>The atlas's cells at 150 pixels are wider together than a page: they wrap onto a second line.</summary>
    private static void LargeNumber(UiFont font)
    {
        using var ui = new UiRenderer(font);
        var rt = new Runtime();
        SceneObject canvas = rt.NewEmptyScene().CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.Scene.CreateObject("score", canvas).AddComponent<Text>(x =>
        {
            x.Value = "9876.0 m/x%";
            x.FontSize = 150f;
            x.Size = new Vec2(Screen.X - 40f, 170f);
            x.Color = new EColor(1f, 0.85f, 0.2f);
        });
        byte[] atlas = WindowTests.UiPixels(rt, ui, Screen);
        Assert.Equal(1, ui.AtlasBakes);
        Assert.Equal(0, ui.Sprites);
        Assert.Equal(0, ui.BatchBreaks);
        ui.DrawNumbersFromAtlas = false;
        ui.CacheOutlinedText = false;
        byte[] straight = WindowTests.UiPixels(rt, ui, Screen);

        // Glyphs in the atlas stand on whole pixels, so edges move by up to half a pixel: few pixels differ much.
        int differ = 0, drawn = 0;
        for (int i = 0; i < atlas.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(atlas[i] - straight[i]), Math.Max(Math.Abs(atlas[i + 1] - straight[i + 1]), Math.Abs(atlas[i + 2] - straight[i + 2])));
            differ += d > 60 ? 1 : 0;
            drawn += straight[i] != 200 || straight[i + 1] != 120 || straight[i + 2] != 60 ? 1 : 0;
        }

        Assert.True(drawn > 50_000, $"the number must be on screen ({drawn} pixels)");
        Assert.True(differ < drawn / 20, $"{differ} of {drawn} drawn pixels differ from the number drawn straight");
    }

    /// <summary>
    /// Thirty wide strings fill more than a page; thirty others drawn in their place (more than all the
    /// pages hold beside them) take the last pages, then the room of the first thirty (not drawn this
    /// frame) and look right; hidden, all go and the page count falls back to one.
    /// </summary>
    private static void FullPages(UiFont font)
    {
        using var ui = new UiRenderer(font);
        var rt = new Runtime();
        SceneObject canvas = rt.NewEmptyScene().CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        const int count = 30;
        SceneObject[] first = Row(canvas, "first", count);
        SceneObject[] second = Row(canvas, "second", count);
        Show(second, false);
        WindowTests.UiPixels(rt, ui, Screen);
        Assert.Equal(count, ui.SpritesReady);
        Assert.InRange(ui.Pages, 2, TexturePages.Most - 1);

        Show(first, false);
        Show(second, true);
        byte[] pictures = WindowTests.UiPixels(rt, ui, Screen);
        Assert.Equal(count, ui.Sprites);
        Assert.Equal(count, ui.SpritesReady);
        Assert.Equal(TexturePages.Most, ui.Pages);
        Assert.Equal(count, ui.SpriteRenders - count);
        ui.CacheOutlinedText = false;
        byte[] straight = WindowTests.UiPixels(rt, ui, Screen);
        ui.CacheOutlinedText = true;
        AssertAlike(pictures, straight, minimumDrawn: 100_000);

        Show(second, false);
        for (int i = 0; i < 300; i++)
        {
            Raylib.BeginDrawing();
            ui.Draw(rt, Screen);
            Raylib.EndDrawing();
        }

        Assert.Equal(0, ui.Sprites);
        Assert.Equal(1, ui.Pages);
    }

    /// <summary>Texts each over half a page wide and 80 pixels high with their margins, so a page holds one a shelf, twelve in all.</summary>
    private static SceneObject[] Row(SceneObject canvas, string name, int count)
    {
        var row = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            int n = i;
            row[i] = canvas.Scene.CreateObject(name + i, canvas);
            row[i].AddComponent<Text>(x =>
            {
                x.Value = $"{name} picture number {n:00}";
                x.FontSize = 60f;
                x.Size = new Vec2(Screen.X - 40f, 70f);
                x.Offset = new Vec2(0f, -Screen.Y / 2f + 40f + n * 22f);
            });
        }

        return row;
    }

    private static void Show(SceneObject[] row, bool shown)
    {
        foreach (SceneObject o in row)
        {
            o.SetActive(shown);
        }
    }

    private static void AssertAlike(byte[] pictures, byte[] straight, int minimumDrawn)
    {
        int drawn = 0;
        for (int i = 0; i < pictures.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(pictures[i + c] - straight[i + c]);
                Assert.True(d <= Tolerance, $"pixel ({i / 4 % (int)Screen.X}, {i / 4 / (int)Screen.X}): picture {pictures[i + c]}, drawn straight {straight[i + c]}");
            }

            if (straight[i] != 200 || straight[i + 1] != 120 || straight[i + 2] != 60)
            {
                drawn++;
            }
        }

        Assert.True(drawn > minimumDrawn, $"the texts must be on screen ({drawn} pixels)");
    }
}
