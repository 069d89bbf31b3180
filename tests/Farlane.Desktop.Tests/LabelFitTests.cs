using Farlane.Desktop.Ui;
using Farlane.Engine;
using Farlane.Game.Menus;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// Every line of the game's screens, measured with the interface's own font at the size it was written for,
/// fits the box it was given: a line wider than its box runs over the card or the widgets beside it, and the
/// player's larger text sizes cannot grow it.
/// </summary>
[Collection("window")]
public class LabelFitTests
{
    [WindowFact]
    public void EveryLabelAndButtonOfEveryScreenFitsItsBox()
    {
        var tooWide = new List<string>();
        int measured = 0;
        HostDriver.OnWindowThread(new LaunchOptions { Width = 1280, Height = 720, Seed = 5 }, driver =>
        {
            Runtime rt = driver.Runtime;
            driver.ReachMainMenu();
            Assert.NotNull(GameMenus.Of(rt));
            using UiFont font = UiFont.Load();
            var elements = new List<UiElement>();
            foreach (SceneObject root in rt.Scene.Roots)
            {
                root.GetComponentsInChildren(elements);
            }

            foreach (UiElement e in elements)
            {
                (string line, float size) = e switch
                {
                    Text t => (t.Value, t.FontSize),
                    Button b => (b.Label, b.FontSize),
                    _ => ("", 0f),
                };
                if (line.Length == 0)
                {
                    continue;
                }

                measured++;
                float width = Raylib.MeasureTextEx(font.Font, line, size, font.Spacing(size)).X;
                if (width > e.Size.X)
                {
                    tooWide.Add($"{e.Owner.Parent?.Name}/{e.Owner.Name} \"{line}\": {width:F0} wide in a box {e.Size.X:F0} wide");
                }
            }
        });

        Assert.True(measured > 100, $"only {measured} lines measured");
        Assert.Empty(tooWide);
    }

    /// <summary>
    /// The least room, in screen pixels, between two things drawn side by side in a row of the Runs panel: "BEST" 7 px
    /// from the Watch button read as touching it.
    /// </summary>
    private const float RowGap = 12f;

    /// <summary>The least room, in screen pixels, between the Watch button's label and its edges.</summary>
    private const float LabelPadding = 4f;

    /// <summary>
    /// A row of the Runs panel, filled with the widest figures it shows and the best run's mark, at every text size
    /// and in the smallest window: each cell's line as drawn and the Watch button keep apart ("BEST" ran into
    /// "Watch" at the largest text), and all of it stays inside the row.
    /// </summary>
    [WindowFact]
    public void ARowOfTheRunsPanelKeepsItsCellsAndWatchApartAtEveryTextSize()
    {
        var touching = new List<string>();
        HostDriver.OnWindowThread(new LaunchOptions { Width = 1120, Height = 630, Seed = 5 }, driver =>
        {
            Runtime rt = driver.Runtime;
            driver.ReachMainMenu();
            Assert.NotNull(GameMenus.Of(rt));
            using UiFont font = UiFont.Load();
            RunsBoard board = rt.Scene.Find("Runs")!.GetComponent<RunsBoard>()!;
            Text[] cells = board.Cells[0];
            string[] widest = { "10", "2027-12-31 23:59", "99999 m", "9999999", "99999", "12", "9", "BEST" };
            Vec2 screen = new(1120f, 630f);
            Button watch = board.WatchButtons[0];
            UiRect row = board.Rows[0].ScreenRect(screen);
            foreach (float scale in GameSettings.TextScales)
            {
                rt.Ui.TextScale = scale;
                var drawn = new List<(string What, float Left, float Right)>();
                for (int c = 0; c < cells.Length; c++)
                {
                    Text t = cells[c];
                    UiRect box = t.ScreenRect(screen);
                    float px = box.Width / t.Size.X;
                    float authored = Raylib.MeasureTextEx(font.Font, widest[c], t.FontSize, font.Spacing(t.FontSize)).X;
                    float size = rt.Ui.FontSizeFor(t.FontSize, t.Size, authored) * px;
                    float width = Raylib.MeasureTextEx(font.Font, widest[c], size, font.Spacing(size)).X;
                    float centre = box.X + box.Width / 2f;
                    drawn.Add(($"\"{widest[c]}\"", centre - width / 2f, centre + width / 2f));
                }

                UiRect w = watch.ScreenRect(screen);
                drawn.Add(("the Watch button", w.X, w.X + w.Width));
                float labelPx = w.Width / watch.Size.X;
                float labelAuthored = Raylib.MeasureTextEx(font.Font, watch.Label, watch.FontSize, font.Spacing(watch.FontSize)).X;
                float labelSize = rt.Ui.FontSizeFor(watch.FontSize, watch.Size, labelAuthored) * labelPx;
                float labelWidth = Raylib.MeasureTextEx(font.Font, watch.Label, labelSize, font.Spacing(labelSize)).X;
                if ((w.Width - labelWidth) / 2f < LabelPadding)
                {
                    touching.Add($"text size {scale}: \"{watch.Label}\" is {labelWidth:F1} wide on a button {w.Width:F1} wide");
                }

                drawn.Sort((a, b) => a.Left.CompareTo(b.Left));
                for (int k = 0; k < drawn.Count; k++)
                {
                    if (k > 0 && drawn[k].Left - drawn[k - 1].Right < RowGap)
                    {
                        touching.Add($"text size {scale}: {drawn[k - 1].What} ends at {drawn[k - 1].Right:F1}, {drawn[k].What} starts at {drawn[k].Left:F1}");
                    }
                }

                if (drawn[0].Left < row.X || drawn[^1].Right > row.X + row.Width)
                {
                    touching.Add($"text size {scale}: the row runs from {row.X:F1} to {row.X + row.Width:F1}, its content from {drawn[0].Left:F1} to {drawn[^1].Right:F1}");
                }
            }
        });

        Assert.True(touching.Count == 0, string.Join("; ", touching));
    }
}
