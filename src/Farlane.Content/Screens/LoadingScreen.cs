/*
 * Defines the opening scene as a name and a build callback, which sets a dark sky without fog,
 * lays out the texts and the bar, then adds the object that drives them. That object carries
 * loading, given the game scene's name, and LoadingBar, which updates the fill image made here.
 */
using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Menus;

namespace Farlane.Content.Screens;

/// <summary>
/// The "Loading" scene, first of the game: the game's name over a dark sky and a bar that fills while the
/// loading screen waits, before it loads the game scene.
/// </summary>
public static class LoadingScreen
{
    public const string Name = "Loading";
    public const string Message = "Loading...";

    public static SceneDefinition Definition() => new(Name, Build);

    public static void Build(Scene scene)
    {
        scene.Render.Sky = new Color(0.05f, 0.08f, 0.16f);
        scene.Render.Fog = false;
        SceneObject canvas = UiKit.Canvas(scene, "LoadingGUI", 0);
        canvas.AddComponent(new Image { Color = new Color(0.05f, 0.08f, 0.16f), Stretch = true });
        UiKit.Label(scene, canvas, "Title", MainMenu.Title, new Vec2(0f, -60f), 96f, width: 900f, color: UiKit.Gold);
        UiKit.Label(scene, canvas, "Tagline", MainMenu.Tagline, new Vec2(0f, 10f), 26f, width: 900f, color: UiKit.Soft);
        UiKit.Label(scene, canvas, "Message", Message, new Vec2(0f, 150f), 26f, width: 600f);

        SceneObject track = scene.CreateObject("BarTrack", canvas);
        track.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.15f), Shape = ImageShape.Rounded, Offset = new Vec2(0f, 196f), Size = new Vec2(480f, 18f) });
        // Same size as its parent track and no offset, so a full bar covers the track; Fill starts
        // at 0 to show it empty.
        SceneObject bar = scene.CreateObject("Bar", track);
        Image fill = bar.AddComponent(new Image { Color = UiKit.PlayHighlight, Shape = ImageShape.Rounded, Size = new Vec2(480f, 18f), Fill = 0f });

        SceneObject screen = scene.CreateObject("LoadingScreen");
        screen.AddComponent(new loading { _scnname = loading.GameSceneName });
        // Using loading's own constant replaces LoadingBar's default of 2: halfway through
        // ShowSeconds the fill is 0.5, and past the end it stays at 1.
        screen.AddComponent(new LoadingBar { Bar = fill, Seconds = loading.ShowSeconds });
    }
}
