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
}
