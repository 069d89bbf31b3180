/*
 * Checks how a runtime swaps scenes: what goes with the old scene, what stays, and when the swap
 * takes place. Make registers Menu as index 0 and Game as index 1, then loads Menu at once. A load
 * asked for during play waits for the end of a frame, or for some frames more when asynchronous.
 * The probes of both scenes write into the same call list, so one list shows the order across the
 * swap. Preferences go to a directory of their own, removed by Dispose.
 */
using System.Collections;

namespace Farlane.Engine.Tests;

public sealed class SceneLoadTests : IDisposable
{
    /// <summary>
    /// A new name for each instance keeps saved preferences from one test out of the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "farlane-scenes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static void Menu(Scene s, List<string> calls)
    {
        SceneObject o = s.CreateObject("menu");
        o.Tag = "GameManager";
        o.AddComponent(new Probe { Calls = calls, Label = "menu" });
        // Game adds no collider, so a count of zero after the swap shows that this one was
        // removed.
        o.AddComponent(new BoxCollider());
    }

    private static void Game(Scene s, List<string> calls)
    {
        SceneObject o = s.CreateObject("game");
        o.Tag = "Player";
        o.AddComponent(new Probe { Calls = calls, Label = "game" });
    }

    private Fixture Make()
    {
        var f = new Fixture(_dir);
        f.Runtime.Scenes.Add(new SceneDefinition("Menu", s => Menu(s, f.Calls)));
        f.Runtime.Scenes.Add(new SceneDefinition("Game", s => Game(s, f.Calls)));
        f.Runtime.LoadNow(0);
        return f;
    }

    [Fact]
    public void LoadAtTheEndOfTheFrameReplacesEverythingButThePreferences()
    {
        Fixture f = Make();
        f.Frames(1);
        Probe menu = f.Runtime.Scene.FindWithTag("GameManager")!.GetComponent<Probe>()!;
        // Ticker and the delayed call are both left unfinished, so the zero counts after the swap
        // come from the load and not from their running out.
        menu.StartRoutine("Ticker");
        menu.Invoke("FncPing", 5f);
        f.Runtime.Prefs.SetInt("Coins", 42);
        f.Runtime.Shared.Set(7, "total");
        f.Runtime.Time.TimeScale = 0.5f;
        f.Take();

        // The request comes in the middle of the update phase, yet the routine tick and LateUpdate
        // of the old scene still follow before it is torn down.
        menu.OnUpdate = p => p.Runtime.Scenes.LoadScene(1);
        f.Frames(1);
        List<string> calls = f.Take();
        // The old scene finished its frame, then went away; the new one woke in its place.
        Assert.Equal(new[] { "menu.Update", "menu.Tick", "menu.LateUpdate", "menu.OnDisable", "menu.OnDestroy", "game.Awake", "game.OnEnable" },
            calls.Where(c => !c.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        // The runtime now holds a new scene object, so the scene has to be read again after a
        // load.
        Scene now = f.Runtime.Scene;
        Assert.Equal("Game", now.Name);
        Assert.Equal(1, now.Index);
        Assert.Null(now.FindWithTag("GameManager"));
        Assert.NotNull(now.FindWithTag("Player"));
        Assert.Equal(0, f.Runtime.Physics.ColliderCount);
        Assert.Equal(0, f.Runtime.Routines.RunningCount);
        Assert.Equal(0, f.Runtime.Routines.PendingCallCount);
        // A shared value that is not set reads as 0, so the 7 stored before the load is gone. The
        // preference and the time scale outlive it.
        Assert.Equal(0, f.Runtime.Shared.Get<int>("total"));
        Assert.Equal(42, f.Runtime.Prefs.GetInt("Coins"));
        Assert.Equal(0.5f, f.Runtime.Time.TimeScale);

        f.Frames(1);
        // Awake and OnEnable ran during the load; Start waits for the first frame of the new
        // scene.
        Assert.Equal(new[] { "game.Start", "game.Update", "game.LateUpdate" }, f.Take().Where(c => !c.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        // The writer puts it on the disk off the game thread; wait for it before reading the file.
        Assert.Equal(FlushResult.Saved, f.Runtime.Prefs.Flush());
        // A second store on the same directory has to read the file, so this proves the value was
        // written and not just held in memory.
        Assert.Equal(42, new PreferenceStore(_dir, null).GetInt("Coins"));
    }

    /// <summary>Starts things in its last calls, as a careless behaviour might, and notes what it still finds by tag.</summary>
    private sealed class LastWords : Behaviour
    {
        public List<string> Seen { get; } = new();

        protected override void OnDisable() => Leave("OnDisable");

        protected override void OnDestroy() => Leave("OnDestroy");

        /// <summary>
        /// Runs once from each of the two teardown calls, so the load has to discard work that is
        /// added while it is already clearing the scene.
        /// </summary>
        private void Leave(string call)
        {
            Seen.Add($"{call}: {(Scene.FindWithTag("GameManager") == null ? "no manager" : "manager")}");
            Invoke("FncPing", 1f);
            StartRoutine(Forever());
        }

        /// <summary>
        /// Never ends by itself, so a running count of zero can only mean that it was dropped or
        /// never begun.
        /// </summary>
        private static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void WhatTheOldScenesLastCallsStartDoesNotOutliveIt()
    {
        Fixture f = Make();
        SceneObject o = f.Runtime.Scene.CreateObject("careless");
        var words = o.AddComponent(new LastWords());
        o.AddComponent(new BoxCollider());
        f.Frames(1);

        f.Runtime.Scenes.LoadScene(1);
        f.Frames(1);

        Assert.Equal("Game", f.Runtime.Scene.Name);
        // The manager can no longer be found by tag when the first of these calls runs, not just
        // after it is destroyed.
        Assert.Equal(new[] { "OnDisable: no manager", "OnDestroy: no manager" }, words.Seen);
        Assert.Equal(0, f.Runtime.Routines.RunningCount);
        Assert.Equal(0, f.Runtime.Routines.PendingCallCount);
        Assert.Equal(0, f.Runtime.Physics.ColliderCount);
    }

    [Fact]
    public void AsynchronousLoadByNameTakesAFewFramesAndReportsProgress()
    {
        Fixture f = Make();
        // The old scene stays for three full frames and the swap comes in the fourth.
        f.Runtime.Scenes.AsyncLoadFrames = 3;
        SceneLoad load = f.Runtime.Scenes.LoadSceneAsync("Game")!;
        var progress = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            f.Frames(1);
            Assert.Equal("Menu", f.Runtime.Scene.Name);
            Assert.False(load.IsDone);
            progress.Add(load.Progress);
        }

        f.Frames(1);
        Assert.Equal("Game", f.Runtime.Scene.Name);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // Equal to its own sorted copy, so progress never falls from one frame to the next; equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[0] > 0f && progress[^1] < 1f);
    }

    [Fact]
    public void UnknownScenesAreLoggedAndNothingChanges()
    {
        Fixture f = Make();
        Assert.Null(f.Runtime.Scenes.LoadScene(9));
        Assert.Null(f.Runtime.Scenes.LoadScene("Nowhere"));
        Assert.Null(f.Runtime.Scenes.LoadSceneAsync("Nowhere"));
        f.Frames(2);
        Assert.Equal("Menu", f.Runtime.Scene.Name);
        // One error for each of the three failed requests. Registering a name twice throws
        // instead.
        Assert.Equal(3, f.Runtime.Log.Count(LogLevel.Error));
        Assert.Throws<InvalidOperationException>(() => f.Runtime.Scenes.Add(new SceneDefinition("Menu", _ => { })));
    }

    [Fact]
    public void TwoRuntimesShareNothing()
    {
        // Only the first runtime is changed below, so the second must still show its defaults.
        var a = new Fixture();
        var b = new Fixture();
        a.Runtime.Prefs.SetInt("Coins", 1);
        a.Runtime.Shader.SetFloat("_Dist", 3f);
        a.Runtime.Time.TimeScale = 0f;
        a.Object("p").Tag = "Player";
        Assert.Equal(0, b.Runtime.Prefs.GetInt("Coins"));
        Assert.False(b.Runtime.Shader.HasFloat("_Dist"));
        Assert.Equal(1f, b.Runtime.Time.TimeScale);
        Assert.Null(b.Scene.FindWithTag("Player"));
    }
}
