using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Autoplay;

namespace Farlane.Content.Scenes;

/// <summary>The attract mode of the game scene and its "DEMO" band at the foot of the screen, over everything else.</summary>
public static class DemoBand
{
    /// <summary>Above the HUD and the menus.</summary>
    private const int DemoCanvasOrder = 50;

    /// <summary>The attract mode of a scene, with its label; its demo runs are played by the road's <see cref="Autopilot"/>.</summary>
    public static AttractMode Build(Scene scene)
    {
        SceneObject canvas = UiKit.Canvas(scene, "AttractMode", DemoCanvasOrder);
        SceneObject band = UiKit.CardAt(scene, "DemoBand", canvas, new Vec2(0.5f, 1f), new Vec2(0f, -70f), new Vec2(620f, 96f));
        UiKit.Label(scene, band, "Demo", "DEMO", new Vec2(0f, -20f), UiKit.HeadingFont, color: UiKit.Gold);
        UiKit.Label(scene, band, "Hint", AttractMode.BandHint, new Vec2(0f, 24f), UiKit.BodyFont, color: UiKit.Soft);
        return scene.CreateObject("Attract").AddComponent(new AttractMode
        {
            DemoLabel = canvas,
            Pilot = static (runtime, inner, seed) => new Autopilot(runtime, inner, seed),
        });
    }
}
