using Farlane.Content.Art;
using Farlane.Content.Figures;
using Farlane.Content.Track;
using Farlane.Engine;

namespace Farlane.Content.Scenes;

/// <summary>
/// Everything the game scene is built from, made once per game: meshes (uploaded once by the renderer),
/// animation controllers, templates and sound clips. Scene reloads reuse it. It is pure data and touches no
/// runtime, so it can be made on a worker thread while the loading screen shows.
/// </summary>
public sealed class GameLibrary
{
    public GameLibrary()
    {
        Clips = SoundBank.Ensure(new Dictionary<string, AudioClip>(StringComparer.Ordinal));
        Runner = new FigureMeshes("runner", Palette.Shirt, Palette.Trousers, Palette.Skin, Palette.Hair, Palette.Shoe, cap: false);
        Enemy = new FigureMeshes("enemy", Palette.EnemyCoat, Palette.EnemyCoat, Palette.Skin, Palette.EnemyCap, Palette.Post, cap: true);
        RunnerController = RunnerAnimations.Create(TrackMetrics.RunnerOriginHeight);
        EnemyController = EnemyAnimations.Create();
        Props = new PropTemplates();
        Obstacles = new ObstacleCatalogue(Props);
        Tracks = new RoadWorlds(Props, Obstacles);
        Pistol = new MeshBuilder().Box(new Vec3(0f, -0.62f, 0.1f), new Vec3(0.08f, 0.12f, 0.3f), Palette.Metal).Build("pistol");
        Chip = new MeshBuilder().Box(Vec3.Zero, new Vec3(0.14f, 0.14f, 0.14f), Color.White).Build("feedback-chip");
        Streak = new MeshBuilder().Box(Vec3.Zero, new Vec3(0.04f, 0.04f, 3f), Color.White).Build("speed-streak");
        Glow = new MeshBuilder().Sphere(Vec3.Zero, 1f, Color.White, 10, 16).Build("power-glow");
    }

    /// <summary>A small piece of dust, sparkle or burst.</summary>
    public Mesh Chip { get; }

    /// <summary>One speed line.</summary>
    public Mesh Streak { get; }

    /// <summary>The glow round the runner while a power-up lasts (scaled to the runner).</summary>
    public Mesh Glow { get; }

    /// <summary>The game's clips by name; the menus' art adds theirs. The scene names them to the runtime when it is put in place.</summary>
    public Dictionary<string, AudioClip> Clips { get; }

    public FigureMeshes Runner { get; }

    public FigureMeshes Enemy { get; }

    public AnimatorController RunnerController { get; }

    public AnimatorController EnemyController { get; }

    public PropTemplates Props { get; }

    public ObstacleCatalogue Obstacles { get; }

    public RoadWorlds Tracks { get; }

    public Mesh Pistol { get; }
}
