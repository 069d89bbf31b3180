using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Achievements;
using Farlane.Game.Flow;
using Farlane.Game.Menus;
using Farlane.Game.Store;

namespace Farlane.Content.Screens;

/// <summary>What the screens are built into and what they hand back, shared while the menus of one game scene are built.</summary>
internal sealed class MenuParts
{
    public MenuParts(Scene scene, MenuArt art, IRunnerRig runner, GUIManagerUGUI flow, PanelSwitcher switcher)
    {
        Scene = scene;
        Art = art;
        Runner = runner;
        Flow = flow;
        Switcher = switcher;
    }

    public Scene Scene { get; }

    public MenuArt Art { get; }

    public IRunnerRig Runner { get; }

    public GUIManagerUGUI Flow { get; }

    public PanelSwitcher Switcher { get; }

    /// <summary>The canvas of the main menu and the panels opened from it.</summary>
    public SceneObject MainMenuGUI = null!;

    /// <summary>The main menu's own panel, which the other panels go back to.</summary>
    public SceneObject MainMenu = null!;

    public StoreManager Store = null!;
    public AchivementsUGUI Achievements = null!;

    /// <summary>The main menu's buttons that open the other panels.</summary>
    public (Button Store, Button Settings, Button Achievements) MenuButtons;

    /// <summary>The main menu's button that opens the run history.</summary>
    public Button RunsButton = null!;

    /// <summary>The store's button to the power-ups' upgrades.</summary>
    public Button UpgradesButton = null!;

    public Text MenuCoins = null!;

    /// <summary>The main menu's coins left to spend in the store.</summary>
    public Text MenuSpendable = null!;
    public Text MenuBest = null!;
    public Text DeathBest = null!;

    public Button Play = null!;
    public Button Pause = null!;
    public Button Resume = null!;
    public Button Revive = null!;
    public Button DeathMainMenu = null!;
    public Button PlayAgain = null!;

    /// <summary>A button that opens <paramref name="panel"/> through the panel switcher, with a click.</summary>
    public Button Opens(Button b, SceneObject panel)
    {
        Animator animator = panel.GetComponent<Animator>()!;
        PanelSwitcher switcher = Switcher;
        b.OnClick.Add(() => switcher.OpenPanel(animator));
        return b.Clicks(Flow);
    }

    /// <summary>A back button at the bottom of a panel's card, leading to the main menu.</summary>
    public Button Back(SceneObject card, float cardHeight)
    {
        Button b = UiKit.Button(Scene, card, "Back", "Back", new Vec2(0f, cardHeight / 2f - 52f), 240f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont);
        return Opens(b, MainMenu);
    }

    /// <summary>Makes <paramref name="panel"/> focus these widgets, best first, when it opens.</summary>
    public static ScreenFocus FocusOrder(SceneObject panel, params Selectable[] order)
    {
        ScreenFocus f = panel.AddComponent(new ScreenFocus());
        f.Order.AddRange(order);
        return f;
    }
}
