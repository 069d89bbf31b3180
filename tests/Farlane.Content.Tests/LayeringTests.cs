using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Farlane.Content.Scenes;
using Farlane.Content.Ui;
using Farlane.Engine;

namespace Farlane.Content.Tests;

/// <summary>
/// Keeps Content to what the architecture notes give it: the builders, the tuning and the look. The behaviours
/// with the game's rules live in Game.
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// The behaviours that may stay in Content: they dress the picture and the sound, or wire what a builder made,
    /// and hold none of the game's rules.
    /// </summary>
    private static readonly string[] Presentation =
    [
        "Burst", "Expire", "PaletteLook", "Puff", "Spinner", // Art: small effects and the palette laid on a copy
        "AimAtRunner", "WorldAtmosphere", // Track: an attacker's first aim, the sky and fog eased to the world
        "RunFeedback", "RunMusic", "HudMeters", "RunHint", // Scenes: the run's effects and music, the HUD's meters and hint
        "RunStats", "StartRoad", // Scenes: the run report's figures, the standing road filled once at the start
        "MissionList", // Screens: the missions' texts on the main menu and the pause card
    ];

    /// <summary>
    /// Behaviours with rules still in Content, each waiting on something named here; the list only shrinks.
    /// </summary>
    private static readonly string[] NotYetMoved =
    [
        "ControlsScreen", "InputPrompt", // rebinding and the keys named in hints: they move with ControlBindings, the key table
    ];

    [Fact]
    public void NoBehaviourInContentHoldsRulesUnlessListed()
    {
        string[] behaviours = typeof(GameScene).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t))
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal)
            .ToArray();

        string[] unlisted = behaviours.Except(Presentation).Except(NotYetMoved).ToArray();
        Assert.True(unlisted.Length == 0,
            $"behaviours in Content that are not look or wiring: {string.Join(", ", unlisted)}; a behaviour with rules belongs in Game, its builder in Content");

        // A name listed for a type that has moved or gone would let the next one in under it.
        string[] stale = Presentation.Concat(NotYetMoved).Except(behaviours).ToArray();
        Assert.True(stale.Length == 0, $"listed as Content behaviours but not there: {string.Join(", ", stale)}");
    }

    [Fact]
    public void TheInterfaceKitUsesNothingElseOfContent()
    {
        string ui = typeof(UiKit).Namespace!;
        string[] others = typeof(GameScene).Assembly.GetTypes()
            .Where(t => t.Namespace != ui && !t.Name.Contains('<') && t.DeclaringType == null)
            .Select(t => t.Name.Split('`')[0])
            .Distinct()
            .ToArray();
        var word = new Regex(@"(?<![\w.])(" + string.Join("|", others) + @")\b|Farlane\.Content\.(?!Ui\b)\w+");

        string[] files = Directory.GetFiles(Path.Combine(SourceRoot(), "src", "Farlane.Content", "Ui"), "*.cs");
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            string code = Regex.Replace(File.ReadAllText(file), @"//.*", "");
            Match found = word.Match(code);
            Assert.False(found.Success, $"{Path.GetFileName(file)} uses {found.Value} of Content outside the interface kit's folder");
        }
    }

    /// <summary>The clone this test was compiled from: two folders up from this file.</summary>
    private static string SourceRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
