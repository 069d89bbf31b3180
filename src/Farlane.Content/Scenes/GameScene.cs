using Farlane.Content.Screens;
using Farlane.Engine;
using Farlane.Game.Achievements;
using Farlane.Game.Autoplay;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Hud;
using Farlane.Game.Score;

namespace Farlane.Content.Scenes;

/// <summary>
/// The "Game" scene: its light, the road (<see cref="GameRoad"/>), the runner with its cameras
/// (<see cref="RunnerRig"/>), what is shown over the run (<see cref="GameScreens"/>), and the menus with
/// their 3D stage (<see cref="Menus"/>).
/// </summary>
public static class GameScene
{
    public const string Name = loading.GameSceneName;

    /// <summary>
    /// The scene-list entry; the library is made once and kept for every reload. Library and menus are prepared, and
    /// the scene is built, on a worker thread by an asynchronous load (the loading screen's): the build reads no
    /// service of the runtime.
    /// </summary>
    public static SceneDefinition Definition()
    {
        var library = new Lazy<GameLibrary>(static () => new GameLibrary());
        var menus = new Lazy<MenuArt>(() => new MenuArt(library.Value.Clips));
        return new SceneDefinition(Name, scene => Build(scene, library.Value, menus.Value))
        {
            Preparation = [() => _ = library.Value, () => _ = menus.Value],
            BuildsDetached = true,
        };
    }

    public static void Build(Scene scene, GameLibrary lib, MenuArt menus)
    {
        scene.UseClips(lib.Clips.Values);
        Lighting(scene.Render);
        GameRoad.Build(scene, lib);
        RunnerRig runner = RunnerRig.Build(scene, lib);
        Hud hud = GameScreens.Build(scene, lib, runner);
        Menus.Build(scene, menus, runner, scene.FindComponent<GUIManagerUGUI>()!);
        scene.CreateObject("AchievementToast").AddComponent(new AchievementToast
        {
            List = scene.FindComponent<AchivementsUGUI>(),
            Toast = hud.Toast,
            ToastText = hud.ToastText,
        });
        AttractMode attract = DemoBand.Build(scene);
        scene.CreateObject("FramePacing").AddComponent(new FramePacing
        {
            Flow = scene.FindComponent<GUIManagerUGUI>(),
            DemoShowing = () => attract.Demo,
        });
    }

    /// <summary>
    /// Ends the run in progress as leaving it does (quitting the game): its coins not credited yet go to the
    /// balance and its best values are recorded. Nothing more happens when the run was already ended.
    /// </summary>
    public static void EndRun(Runtime runtime) =>
        runtime.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerScoreUGUI>()?.FncEndRun();

    private static void Lighting(RenderSettings r)
    {
        r.Sky = new Color(0.52f, 0.74f, 0.96f);
        r.Ambient = new Color(0.5f, 0.52f, 0.58f);
        r.LightColor = new Color(1f, 0.95f, 0.85f);
        r.LightDirection = Vec3.Normalize(new Vec3(-0.45f, -1f, 0.3f));
        r.Fog = true;
        r.FogColor = new Color(0.66f, 0.8f, 0.95f);
        r.FogStart = 70f;
        r.FogEnd = 200f;
    }
}
