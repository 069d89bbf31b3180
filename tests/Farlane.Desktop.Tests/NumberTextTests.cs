/*
 * Draws the same two outlined texts twice, once with numbers taken from the glyph atlas and once
 * drawn straight, and compares the two pictures pixel by pixel. It then changes the number every
 * frame and checks that the renderer's counters stand still and no memory is allocated. The order
 * matters: the comparison and the warm-up frames do the one-time work before anything is counted.
 */
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Farlane.Testing;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>Outlined numbers drawn from the glyph atlas, in a window of this process.</summary>
[Collection("window")]
public class NumberTextTests
{
    private static readonly Vec2 Screen = new(640f, 360f);

    [WindowFact]
    public void ANumberChangingEveryFrameCostsNoTextureWorkAndLooksLikeTheStringDrawnStraight()
    {
        WindowTests.OnWindowThread(Checks);
    }

    private static void Checks()
    {
        TestWindow.Open((int)Screen.X, (int)Screen.Y);
        try
        {
            using UiFont font = UiFont.Load();
            using var ui = new UiRenderer(font);
            var rt = new Runtime();
            Scene scene = rt.NewEmptyScene();
            SceneObject canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            Text score = scene.CreateObject("score", canvas).AddComponent<Text>(x =>
            {
                x.FontSize = 48f;
                x.Color = new Engine.Color(1f, 0.85f, 0.2f);
            });
            Text word = scene.CreateObject("word", canvas).AddComponent<Text>(x =>
            {
                x.Value = "Best";
                x.Offset = new Vec2(0f, 80f);
            });

            score.Value = "1234.5 m";
            byte[] atlas = WindowTests.UiPixels(rt, ui);
            // Both shortcuts go off for the reference picture and come back on afterwards, because
            // the counted frames below depend on them.
            ui.DrawNumbersFromAtlas = false;
            ui.CacheOutlinedText = false;
            byte[] direct = WindowTests.UiPixels(rt, ui);
            ui.CacheOutlinedText = true;
            ui.DrawNumbersFromAtlas = true;
            int differ = 0, drawn = 0;
            // Four bytes a pixel: the three colour channels are compared and the fourth is
            // skipped. The largest channel difference decides, so 200 against 150 still passes and
            // 200 against 130 counts as different.
            for (int i = 0; i < atlas.Length; i += 4)
            {
                int d = 0;
                for (int c = 0; c < 3; c++)
                {
                    d = Math.Max(d, Math.Abs(atlas[i + c] - direct[i + c]));
                }

                if (d > 60)
                {
                    differ++;
                }

                // A pixel of any colour other than 200, 120, 60 in the straight picture counts as
                // drawn.
                if (direct[i] != 200 || direct[i + 1] != 120 || direct[i + 2] != 60)
                {
                    drawn++;
                }
            }

            Assert.True(drawn > 1000, $"the texts must be on screen ({drawn} pixels)");
            // Under a twentieth may differ: of 2000 drawn pixels, at most 99.
            Assert.True(differ < drawn / 20, $"{differ} of {drawn} drawn pixels differ from the string drawn straight");

            // Every frame a new number: the atlas was baked once, no string is drawn into a texture again.
            int renders = ui.SpriteRenders;
            int bakes = ui.AtlasBakes;
            char[] buffer = new char[16];
            int frame = 0;
            // Formats into one reused buffer, so the changing number itself creates no string that
            // would spoil the allocation count.
            void Frame()
            {
                frame++.TryFormat(buffer, out int n);
                score.SetChars(buffer.AsSpan(0, n));
                ui.Prepare(rt, Screen);
                Raylib.BeginDrawing();
                ui.Draw(rt, Screen);
                Raylib.EndDrawing();
            }

            // Warm-up with the numbers 0 to 59, so that first-use allocations fall outside the
            // measured frames.
            for (int i = 0; i < 60; i++)
            {
                Frame();
            }

            Allocations.Measured measured = Allocations.Of(60, Frame);
            long bytes = measured.Bytes;
            Assert.Equal(renders, ui.SpriteRenders);
            Assert.Equal(bakes, ui.AtlasBakes);
            Assert.Equal(1, ui.Sprites); // "Best" only
            Assert.True(bytes == 0 && measured.Counted == 60, measured.ToString());
        }
        finally
        {
            // Runs even when a check fails; the renderer and the font, declared inside the try,
            // are disposed before the window closes.
            Raylib.CloseWindow();
        }
    }
}
