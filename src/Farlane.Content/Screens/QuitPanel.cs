using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Content.Screens;

/// <summary>
/// The quit confirmation the back key brings up, on a canvas that is always on (it can come up over a
/// run). The panel starts switched off; the panel switcher slides it in.
/// </summary>
internal static class QuitPanel
{
    public static SceneObject Build(MenuParts m)
    {
        Scene scene = m.Scene;
        SceneObject overlay = UiKit.Canvas(scene, "Overlay", 40);
        SceneObject panel = UiKit.Panel(scene, "Quit", overlay);
        UiKit.Shade(scene, panel);
        SceneObject card = UiKit.CardAt(scene, "QuitCard", panel, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(520f, 300f));
        UiKit.Label(scene, card, "Title", "Leave the game?", new Vec2(0f, -82f), UiKit.HeadingFont, width: 500f);
        UiKit.Label(scene, card, "Hint", "Your coins and progress are saved.", new Vec2(0f, -30f), UiKit.SmallFont, width: 500f, color: UiKit.Soft);
        Button yes = UiKit.Button(scene, card, "Yes", "Quit", new Vec2(-115f, 60f), 200f).Red().Clicks(m.Flow);
        yes.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.QuitYes));
        Button no = UiKit.Button(scene, card, "No", "Stay", new Vec2(115f, 60f), 200f).Green().Clicks(m.Flow);
        no.OnClick.Add(m.Flow, nameof(GUIManagerUGUI.QuitNO));
        MenuParts.FocusOrder(panel, no, yes);
        panel.SetActive(false);
        return panel;
    }
}
