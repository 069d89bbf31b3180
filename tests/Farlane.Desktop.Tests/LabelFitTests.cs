using Farlane.Desktop.Host;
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
    private const float Step = 1f / 60f;
    private static readonly TimeSpan MenuPatience = TimeSpan.FromMinutes(3);

    [WindowFact]
    public void EveryLabelAndButtonOfEveryScreenFitsItsBox()
    {
        var tooWide = new List<string>();
        int measured = 0;
        WindowTests.OnWindowThread(() =>
        {
            string prefs = Directory.CreateTempSubdirectory("farlane-fit").FullName;
            var options = new LaunchOptions { Width = 1280, Height = 720, PrefsFolder = prefs, Seed = 5 };
            using var host = new DesktopHost(options, TextWriter.Null, TextWriter.Null);
            host.Open();
            Runtime rt = host.Session!.Runtime;
            // The game scene is built on a worker behind the loading screen, so on a busy machine it takes more
            // frames: the wait is for the menus, bounded by time rather than by a count of frames.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while ((rt.Scene.Name != "Game" || GameMenus.Of(rt) == null) && waited.Elapsed < MenuPatience)
            {
                host.Session.Frame(Step);
            }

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
}
