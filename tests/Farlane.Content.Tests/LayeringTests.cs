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
        "RunFeedback", "HudMeters", "RunHint", // Scenes: the run's effects, the HUD's meters and hint
        "RunMusic", // Sound: the music following the run
        "RunStats", "StartRoad", // Scenes: the run report's figures, the standing road filled once at the start
        "MissionList", // Screens: the missions' texts on the main menu and the pause card
    ];

    /// <summary>
    /// Behaviours with rules still in Content, each waiting on something named here; the list only shrinks, and is
    /// empty now that the controls screen and the key prompts live in Game beside the key table.
    /// </summary>
    private static readonly string[] NotYetMoved = [];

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
        string[] others = ContentTypes(t => t.Namespace != ui);
        foreach ((string file, string used) in Uses("Ui", others, @"Farlane\.Content\.(?!Ui\b)\w+"))
        {
            Assert.Fail($"{file} uses {used} of Content outside the interface kit's folder");
        }
    }

    /// <summary>
    /// Content's folders stand in one order: the game scene's builders (Scenes) put the screens into the scene, so the
    /// screens use nothing of Scenes, and what both share (the road, the art, the figures, the sound, the interface
    /// kit) uses neither. A piece both need goes down into a shared folder, or into Game where it holds rules.
    /// </summary>
    [Theory]
    [InlineData("Screens", new[] { "Scenes" })]
    [InlineData("Sound", new[] { "Scenes", "Screens" })]
    [InlineData("Track", new[] { "Scenes", "Screens" })]
    [InlineData("Figures", new[] { "Scenes", "Screens" })]
    [InlineData("Art", new[] { "Scenes", "Screens" })]
    public void AFolderUsesNoneOfTheFoldersAboveIt(string folder, string[] above)
    {
        string[] spaces = above.Select(f => "Farlane.Content." + f).ToArray();
        string[] names = ContentTypes(t => spaces.Contains(t.Namespace));
        Assert.NotEmpty(names);
        foreach ((string file, string used) in Uses(folder, names, @"Farlane\.Content\.(" + string.Join("|", above) + @")\b"))
        {
            Assert.Fail($"{folder}/{file} uses {used}, of {string.Join(" or ", above)}: the folders would depend on each other");
        }
    }

    /// <summary>The names of Content's own top-level types that <paramref name="which"/> picks.</summary>
    private static string[] ContentTypes(Func<Type, bool> which) =>
        typeof(GameScene).Assembly.GetTypes()
            .Where(t => !t.Name.Contains('<') && t.DeclaringType == null && which(t))
            .Select(t => t.Name.Split('`')[0])
            .Distinct()
            .ToArray();

    /// <summary>
    /// Each use, in the code of <paramref name="folder"/>'s files, of a type named in <paramref name="types"/> (the
    /// name standing alone, not a member's after a dot) or of a namespace <paramref name="spaces"/> matches. Comments and
    /// plain string literals are left out, and so is a name that is a variable's or a member's: one a value is given to
    /// (followed by "=" or ";") or one read through "?.", which no type is.
    /// </summary>
    private static IEnumerable<(string File, string Used)> Uses(string folder, string[] types, string spaces)
    {
        var word = new Regex(@"(?<![\w.])(" + string.Join("|", types) + @")\b(?!\s*(=(?!=)|;|\?\.))|" + spaces);
        string[] files = Directory.GetFiles(Path.Combine(SourceRoot(), "src", "Farlane.Content", folder), "*.cs");
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            string code = CommentOrText.Replace(File.ReadAllText(file), m => m.Value[0] == '"' ? "\"\"" : m.Value[0] == '/' ? "" : m.Value);
            foreach (Match found in word.Matches(code))
            {
                yield return (Path.GetFileName(file), found.Value);
            }
        }
    }

    /// <summary>
    /// A line's comment, or a string literal in the order they come (so a "//" in a string is text): a plain
    /// literal holds no code, an interpolated or verbatim one is kept whole.
    /// </summary>
    private static readonly Regex CommentOrText = new(@"//.*|(\$@|@\$|\$|@)?""(?:[^""\\\n]|\\.|"""")*""");

    /// <summary>The clone this test was compiled from: two folders up from this file.</summary>
    private static string SourceRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
