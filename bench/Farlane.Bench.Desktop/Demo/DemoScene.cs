/*
 * Assembles a whole scene in code, from lighting to interface, through the single entry point
 * Build. The order matters because later steps hold references to earlier ones: the road gets its
 * pieces before the runner's script and the crate stacks use it, and the interface comes last
 * since its menu needs the runner and the music object. One set of meshes is shared throughout, so
 * variety comes from colour, scale and position, worked out from piece indices. Only the objects
 * are set up here; motion and play belong to the behaviours attached to them.
 */
using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Bench.Desktop.Demo;

/// <summary>
/// A demo of everything the window draws: boxes and coins on a bending road with fog and blob shadows,
/// a runner, texts, a button, a slider and a toggle. The game scene takes its place in the scene list.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>
    /// Goes to the meshes, the collider, the road and each DemoPiece alike, so that pieces laid
    /// this far apart meet end to end.
    /// </summary>
    public const float PieceLength = 40f;
    /// <summary>
    /// Holds three lanes of DemoPiece's default LaneWidth of 3, centred at x = -3, 0 and 3. The
    /// lanes do not follow this number: a change here needs LaneWidth changed too.
    /// </summary>
    public const float RoadWidth = 9f;
    public const int PieceCount = 9;

    /// <summary>Builds the demo; with <paramref name="targetMeshes"/> above the demo's own count, stacks of crates beside the road fill it up (benchmarks).</summary>
    public static void Build(Scene scene, int targetMeshes = 0)
    {
        var meshes = new DemoMeshes(PieceLength, RoadWidth);
        RenderSettings r = scene.Render;
        r.Sky = new Color(0.36f, 0.6f, 0.93f);
        r.FogColor = new Color(0.74f, 0.84f, 0.96f);
        r.Ambient = new Color(0.5f, 0.52f, 0.58f);
        r.LightColor = new Color(1f, 0.95f, 0.85f);
        // Normalised, so only the ratio of the three numbers counts: the result is about (-0.40,
        // -0.88, 0.26), pointing mostly down.
        r.LightDirection = Vec3.Normalize(new Vec3(-0.45f, -1f, 0.3f));
        r.Fog = true;
        r.FogStart = 45f;
        // Fog is complete well before the road's far end, which starts at z = 300, and the
        // camera's far plane of 400 lies beyond both, so neither edge shows as a hard cut.
        r.FogEnd = 230f;

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.Near = 0.3f;
            c.Far = 400f;
        });
        cameraObject.Position = new Vec3(0f, 4.2f, -8.5f);

        SceneObject runner = scene.CreateObject("Runner");
        runner.Tag = Tags.Player;
        runner.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = meshes.Runner;
            m.CastShadow = true;
        });
        runner.AddComponent<SoundSource>();

        SceneObject game = scene.CreateObject("Demo");
        game.AddComponent<DemoBend>();
        DemoRoad road = game.AddComponent<DemoRoad>();
        road.Runner = runner;
        road.PieceLength = PieceLength;
        // Starts one piece behind the origin: piece 0 is centred at z = -40, piece 1 lies under
        // the runner from -20 to 20, and piece 8 is centred at 280. The list therefore runs from
        // the rearmost piece to the farthest.
        for (int i = 0; i < PieceCount; i++)
        {
            road.Pieces.Add(BuildPiece(scene, meshes, new Vec3(0f, 0f, (i - 1) * PieceLength), i));
        }

        DemoRunner run = runner.AddComponent<DemoRunner>();
        run.Road = road;
        run.CameraObject = cameraObject;

        // Needs the pieces in place, as it deals crates out by remainder of Pieces.Count and would
        // divide by zero on an empty list.
        FillUp(scene, meshes, road, targetMeshes);

        SceneObject music = scene.CreateObject("Music");
        music.AddComponent<SoundSource>(s =>
        {
            // A clip missing from the table gives the default value instead of an exception, so
            // the scene can still be built without its music.
            s.Clip = scene.Runtime.Sound.Clips.GetValueOrDefault(DemoSounds.Music);
            s.Loop = true;
            s.PlayOnEnable = true;
            s.Volume = 0.35f;
        });

        BuildInterface(scene, run, music);
    }

    private static DemoPiece BuildPiece(Scene scene, DemoMeshes meshes, Vec3 at, int index)
    {
        SceneObject piece = scene.CreateObject("Road " + index);
        piece.Position = at;
        piece.AddComponent<BoxCollider>(b =>
        {
            // Half the height of 1 below the origin, which puts the top face at y = 0, level with
            // the road. The width of 90 carries the ground well past the road on both sides.
            b.Center = new Vec3(0f, -0.5f, 0f);
            b.Size = new Vec3(RoadWidth + 81f, 1f, PieceLength);
        });
        DemoPiece p = piece.AddComponent<DemoPiece>();
        p.Length = PieceLength;

        Child(scene, piece, "Surface", meshes.Road, new Color(0.3f, 0.31f, 0.35f), Vec3.Zero);
        Child(scene, piece, "Markings", meshes.Markings, Color.White, Vec3.Zero);
        // Set 0.02 lower than the road, so the two surfaces never share a plane and flicker.
        Child(scene, piece, "Grass L", meshes.Grass, Color.White, new Vec3(-RoadWidth / 2f - 20.6f, -0.02f, 0f));
        Child(scene, piece, "Grass R", meshes.Grass, Color.White, new Vec3(RoadWidth / 2f + 20.6f, -0.02f, 0f));

        Color[] crateColors = { new(0.85f, 0.55f, 0.2f), new(0.25f, 0.5f, 0.85f), new(0.6f, 0.3f, 0.75f) };
        for (int i = 0; i < 3; i++)
        {
            // Crates and coins are made at the piece's origin; DemoPiece.Seed spreads them along
            // it, spacing the crates by the length of the list. The colour index shifts with the
            // piece, so neighbours show the same three colours in a different order.
            SceneObject crate = Child(scene, piece, "Crate", meshes.Crate, crateColors[(i + index) % 3], Vec3.Zero);
            crate.GetComponent<MeshRenderer>()!.CastShadow = true;
            p.Crates.Add(crate);
        }

        for (int i = 0; i < 5; i++)
        {
            SceneObject coin = Child(scene, piece, "Coin", meshes.Coin, new Color(1f, 0.82f, 0.2f), Vec3.Zero);
            coin.GetComponent<MeshRenderer>()!.CastShadow = true;
            coin.AddComponent<DemoSpin>();
            // Turns the coins 30 degrees apart, from 0 to 120. Seed moves coins but leaves their
            // rotation alone, so this offset survives a new layout.
            coin.LocalRotation = Mathx.Euler(0f, i * 30f, 0f);
            p.Coins.Add(coin);
        }

        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                // Each tree keeps to its own third of the piece, at 0.3 or 0.7 of it by turns. For
                // index 0 and i 0 that is -20 + 0.3 * 40 / 3 = -16; for index 1 it is about -10.7.
                float z = -PieceLength / 2f + (i + 0.3f + 0.4f * ((index + i) % 2)) * PieceLength / 3f;
                // The term i * 3 drops out of the remainder, so the three trees on a side stand
                // equally far out: 9, 13 or 17 by piece.
                float x = side * (9f + 4f * ((index * 7 + i * 3) % 3));
                SceneObject tree = Child(scene, piece, "Tree", meshes.Tree, Color.White, new Vec3(x, 0f, z));
                tree.LocalScale = new Vec3(0.9f + 0.15f * ((index + i) % 3));
            }

            // Gives 8, 13, 18 or 23. Adding 3 keeps the left side (-1) from making the remainder
            // negative. Piece 0 gets 18 on the left and 8 on the right.
            float h = 8f + 5f * ((index * 5 + side + 3) % 4);
            SceneObject b = Child(scene, piece, "Building", meshes.Building,
                Color.Lerp(new Color(0.85f, 0.78f, 0.68f), new Color(0.6f, 0.66f, 0.75f), ((index + side + 2) % 3) / 2f),
                new Vec3(side * (26f + 3f * (index % 3)), h / 2f, 0f));
            b.LocalScale = new Vec3(8f, h, 12f);
        }

        return p;
    }

    private static SceneObject Child(Scene scene, SceneObject parent, string name, Mesh mesh, Color color, Vec3 local)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.LocalPosition = local;
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Color = color;
        });
        return o;
    }

    /// <summary>Stacks of crates on both sides of every piece until the scene holds the asked number of meshes.</summary>
    private static void FillUp(Scene scene, DemoMeshes meshes, DemoRoad road, int target)
    {
        // Objects made during a scene build join the scene only when it ends, so count the trees themselves.
        var found = new List<MeshRenderer>();
        foreach (SceneObject root in scene.Roots)
        {
            // Counts from the top of each tree only, since an object with a parent is already
            // reached through it and would be counted twice.
            if (root.Parent == null)
            {
                root.GetComponentsInChildren(found);
            }
        }

        int have = found.Count;
        // The builder's own meshes come to 181, one runner and 20 for each of 9 pieces, so a
        // target up to that adds nothing.
        for (int n = 0; have < target; n++)
        {
            DemoPiece piece = road.Pieces[n % road.Pieces.Count];
            // Rises by one after a crate has gone to every piece, then picks side, column and
            // level in turn. Sixteen places (2 sides, 8 columns) make a level, and three levels
            // stand side by side before the stack grows upward. For n = 500: piece 5, k = 55,
            // right side, column 3, level 3, which gives x 6.5, y 2.5, z -2.5.
            int k = n / road.Pieces.Count;
            int side = k % 2 == 0 ? -1 : 1;
            int column = k / 2 % 8;
            int level = k / 16;
            var at = new Vec3(side * (6.5f + (level % 3) * 1.7f), 0.8f + (level / 3) * 1.7f, -PieceLength / 2f + 2.5f + column * 5f);
            // Parented to the piece so the stack travels with it, but left out of piece.Crates, so
            // Seed never moves it into the lanes.
            Child(scene, piece.Owner, "Stack", meshes.Crate, Color.Lerp(new Color(0.7f, 0.5f, 0.3f), new Color(0.4f, 0.6f, 0.7f), (n % 7) / 6f), at);
            have++;
        }
    }

    private static void BuildInterface(Scene scene, DemoRunner run, SceneObject music)
    {
        SceneObject canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<SoundSource>();
        DemoMenu menu = canvasObject.AddComponent<DemoMenu>();
        menu.Runner = run;
        menu.Music = music;

        // Applies the shared placement first and the caller's settings last, so a caller can
        // override any of it. The returned widget lets the menu keep those it has to update.
        T Widget<T>(string name, Vec2 anchor, Vec2 pivot, Vec2 offset, Vec2 size, Action<T> set) where T : UiElement, new()
        {
            SceneObject o = scene.CreateObject(name, canvasObject);
            return o.AddComponent<T>(w =>
            {
                w.Anchor = anchor;
                w.Pivot = pivot;
                w.Offset = offset;
                w.Size = size;
                set(w);
            });
        }

        Widget<Text>("Title", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 24f), new Vec2(700f, 80f), t =>
        {
            t.Value = "FARLANE";
            t.FontSize = 72f;
            t.Color = new Color(1f, 0.9f, 0.45f);
        });
        menu.HintText = Widget<Text>("Hint", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 104f), new Vec2(900f, 36f), t =>
        {
            t.FontSize = 26f;
        });
        Widget<Image>("Distance Panel", new Vec2(0f, 0f), new Vec2(0f, 0f), new Vec2(24f, 24f), new Vec2(220f, 56f), i =>
        {
            i.Shape = ImageShape.Rounded;
            i.Color = new Color(0f, 0f, 0f, 0.35f);
        });
        menu.DistanceText = Widget<Text>("Distance", new Vec2(0f, 0f), new Vec2(0f, 0f), new Vec2(40f, 30f), new Vec2(190f, 44f), t =>
        {
            t.FontSize = 34f;
            t.Align = TextAlign.Left;
            t.Value = "0 m";
        });
        Widget<Image>("Coin Panel", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-24f, 24f), new Vec2(170f, 56f), i =>
        {
            i.Shape = ImageShape.Rounded;
            i.Color = new Color(0f, 0f, 0f, 0.35f);
        });
        // Fits inside the panel: that spans 194 to 24 from the right edge, the icon 182 to 142 and
        // the number 130 to 40.
        Widget<Image>("Coin Icon", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-142f, 32f), new Vec2(40f, 40f), i =>
        {
            i.Shape = ImageShape.Coin;
            i.Color = new Color(1f, 0.82f, 0.2f);
        });
        menu.CoinText = Widget<Text>("Coins", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-40f, 30f), new Vec2(90f, 44f), t =>
        {
            t.FontSize = 34f;
            t.Align = TextAlign.Right;
            t.Value = "0";
        });
        menu.PlayButton = Widget<Button>("Play", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -40f), new Vec2(260f, 76f), b =>
        {
            b.FontSize = 40f;
        });
        // The handler is bound by name, and nameof turns a rename that misses this line into a
        // compile error.
        menu.PlayButton.OnClick.Add(menu, nameof(DemoMenu.FncPlay));
        menu.QualityText = Widget<Text>("Quality Label", new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(40f, -86f), new Vec2(320f, 32f), t =>
        {
            t.FontSize = 24f;
            t.Align = TextAlign.Left;
        });
        menu.QualitySlider = Widget<Slider>("Quality", new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(40f, -44f), new Vec2(300f, 32f), s =>
        {
            s.Min = 0f;
            // With whole numbers, the slider's value is an index into QualityNames: four names
            // would give 0 to 3.
            s.Max = AppControl.QualityNames.Count - 1;
            s.WholeNumbers = true;
        });
        menu.SoundToggle = Widget<Toggle>("Sound", new Vec2(1f, 1f), new Vec2(1f, 1f), new Vec2(-40f, -48f), new Vec2(190f, 44f), t =>
        {
            t.Label = "Sound";
        });
    }
}
