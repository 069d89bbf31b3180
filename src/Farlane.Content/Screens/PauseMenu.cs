using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Content.Screens;

/// <summary>
/// The pause button shown over a run (PauseGUI), and the pause menu (PauseMenuGUI) with resume and main
/// menu and the player's three missions. Both start switched off: the flow manager shows them.
/// </summary>
internal static class PauseMenu
{
    public const float PauseButtonSize = 76f;

    /// <summary>The pause button's centre below the top edge: under the HUD's coin row (which ends at 122), with a gap.</summary>
    private const float PauseButtonDown = 174f;

    public static (SceneObject PauseGui, SceneObject PauseMenuGui) Build(MenuParts m)
    {
        Scene scene = m.Scene;
        SceneObject pauseGui = UiKit.Canvas(scene, "PauseGUI", 5);
        m.Pause = UiKit.Button(scene, pauseGui, "PauseButton", "", new Vec2(-70f, PauseButtonDown), PauseButtonSize, PauseButtonSize, anchor: new Vec2(1f, 0f));
        m.Pause.Icon = ImageShape.Pause;
        m.Pause.Clicks(m.Flow).OnClick.Add(m.Flow, nameof(GUIManagerUGUI.hitGamePlayPause));
        pauseGui.SetActive(false);

        SceneObject menuGui = UiKit.Canvas(scene, "PauseMenuGUI", 20);
        UiKit.Shade(scene, menuGui);
        SceneObject card = UiKit.CardAt(scene, "PauseCard", menuGui, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(480f, 500f));
        UiKit.Label(scene, card, "Title", "Paused", new Vec2(0f, -190f), UiKit.HeadingFont);
        PromptLabel.Build(scene, card, "Hint", "{Pause} to resume", "Start to resume", new Vec2(0f, -142f));
        m.Resume = UiKit.Button(scene, card, "Resume", "Resume", new Vec2(0f, -70f), 320f).Green().Clicks(m.Flow);
        m.Resume.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.hitGamePlayResume));
        Button menu = UiKit.Button(scene, card, "MainMenu", "Main menu", new Vec2(0f, 12f), 320f).Clicks(m.Flow);
        MissionList.Build(scene, card, 84f, 440f);
        menu.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.hitGamePlayMainMenu));
        MenuParts.FocusOrder(menuGui, m.Resume, menu).YieldsToScreensAbove = true;
        menuGui.SetActive(false);
        return (pauseGui, menuGui);
    }
}
