using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>The whole game from its first scene, played by keys on its screens: the loading screen, then the menus.</summary>
internal class MenuGame : TestGame
{
    public MenuGame(Vec2? screen = null)
        : base(randomSource: new SeededRandom(5))
    {
        GameContent.Register(Runtime);
        if (screen is { } size)
        {
            Runtime.Ui.ScreenSize = size;
        }

        Runtime.LoadNow(0);
    }

    public GUIManagerUGUI Flow => Scene.FindComponent<GUIManagerUGUI>()!;

    public Selectable? Focused => Runtime.Ui.Focused;

    /// <summary>Presses a key once the focused widget takes presses, as a player who has read the screen.</summary>
    public void Key(Key key, int settle = 1)
    {
        ReadTheFocusedWidget();
        Input.Press(key);
        Frames(settle);
    }

    /// <summary>Runs frames until the loading screen has led to the game scene's main menu.</summary>
    public void ReachMainMenu()
    {
        ReachGameScene();
        Assert.Equal(GameScene.Name, Scene.Name);
    }
}
