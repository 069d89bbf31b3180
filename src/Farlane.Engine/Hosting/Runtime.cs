using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>
/// One running game: its services and the current scene, stepped frame by frame. Nothing is shared
/// between two runtimes, so several can run side by side in one process.
/// </summary>
public sealed class Runtime
{
    private float _physicsDebt;
    private Scene _scene;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Time = new TimeState();
        Log = new Log(Time) { Sink = options.LogSink };
        Input = new InputState { Source = options.Input };

        // Before any scene reads the saved key bindings, so a saved table holding one of them is refused.
        (options.Input as IReservesKeys)?.ReserveKeys(Input.Bindings);
        Random = options.Random ?? new SeededRandom(options.Seed);
        Prefs = options.PrefsFolder == null ? new PreferenceStore() : new PreferenceStore(options.PrefsFolder, Log);
        Sound = new SoundSystem(Log);
        if (options.Sound != null)
        {
            Sound.Device = options.Sound;
        }

        App = new AppControl(Log);
        Shader = new ShaderGlobals();
        Scenes = new SceneManager(this, Log);
        Ui = new UiSystem();
        Physics = new PhysicsWorld();
        Routines = new RoutineRunner(Log);
        RethrowBehaviourErrors = options.RethrowBehaviourErrors;
        SeedEachScene = options.SeedEachScene;
        SceneSeed = options.Seed;
        if (SeedEachScene)
        {
            NextSceneSeed = options.Seed;
        }

        _scene = new Scene(this, "(empty)", -1);
    }

    public TimeState Time { get; }

    public Log Log { get; }

    public InputState Input { get; }

    public IRandom Random { get; set; }

    public PreferenceStore Prefs { get; }

    public SoundSystem Sound { get; }

    public AppControl App { get; }

    public ShaderGlobals Shader { get; }

    public SceneManager Scenes { get; }

    public UiSystem Ui { get; }

    /// <summary>The current scene's physics (emptied when a scene is replaced; gravity is kept).</summary>
    public PhysicsWorld Physics { get; }

    public RoutineRunner Routines { get; }

    /// <summary>Class-wide values of the game's behaviours, for this runtime only; emptied by each scene load.</summary>
    public SharedState Shared { get; } = new();

    /// <summary>Values kept for the whole game, through every scene load (the run history, say).</summary>
    public SharedState Services { get; } = new();

    /// <summary>Whether every scene load starts the random source afresh (see <see cref="RuntimeOptions.SeedEachScene"/>).</summary>
    public bool SeedEachScene { get; set; }

    /// <summary>The seed the current scene's random source started from, when a load seeded it.</summary>
    public int SceneSeed { get; private set; }

    /// <summary>
    /// The version of the game's rules and content the scenes are played under, as the game declares it when it
    /// registers its scenes; a recording notes it (<see cref="Replay.Rules"/>) so the game can refuse a replay
    /// of other rules. A game that declares none plays <see cref="Replay.FirstRules"/>.
    /// </summary>
    public int GameRules { get; set; } = Replay.FirstRules;

    /// <summary>The seed the next scene load starts the random source from (used once); null draws one when every scene is seeded.</summary>
    public int? NextSceneSeed { get; set; }

    /// <summary>A word the current scene was loaded with (the daily run says so); it goes into the scene's replay.</summary>
    public string? SceneArgument { get; private set; }

    /// <summary>The word the next scene load hands to its scene (used once).</summary>
    public string? NextSceneArgument { get; set; }

    /// <summary>Records each scene's frames so that its run can be played again; null records nothing.</summary>
    public ReplayRecorder? Recorder { get; set; }

    public Scene Scene => _scene;

    public bool RethrowBehaviourErrors { get; set; }

    /// <summary>Watches each part of each frame and each behaviour call (benchmarks only); null watches nothing.</summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>Raised after a scene load put a new scene in place.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when a scene has been torn down, before the next one is built: whoever keeps objects of it lets them go
    /// here, so they can be collected before the next scene's build.
    /// </summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Replaces the current scene by scene <paramref name="index"/> of the list, now.</summary>
    public Scene LoadNow(int index)
    {
        SceneDefinition def = Scenes.Scenes[index];
        return Replace(def, index);
    }

    public Scene LoadNow(string name)
    {
        int i = Scenes.IndexOf(name);
        if (i < 0)
        {
            throw new ArgumentException($"no scene named \"{name}\" in the scene list");
        }

        return LoadNow(i);
    }

    /// <summary>Starts an empty scene in place, for tests that lay their objects out by hand.</summary>
    public Scene NewEmptyScene(string name = "test")
    {
        return Replace(new SceneDefinition(name, static _ => { }), -1);
    }

    /// <summary>
    /// Puts scene <paramref name="index"/> in place of the current one: the scene <paramref name="built"/> asleep on
    /// a worker thread, or one built here. Its preparation runs first unless a worker did it
    /// (<paramref name="prepared"/>), so a preparation that fails leaves the current scene as it is. A scene built
    /// here at the end of a frame (<paramref name="collectFirst"/>) is built after a collection of what the old one left.
    /// </summary>
    private Scene Replace(SceneDefinition def, int index, Scene? built = null, bool prepared = false, bool collectFirst = false)
    {
        if (!prepared)
        {
            for (int i = 0; i < def.Preparation.Count; i++)
            {
                def.Preparation[i]();
            }
        }

        TearDown(def, index);
        // What the old scene's end wrote (a run ended by leaving it) goes to the disk at this frame's end.
        Prefs.SaveSoon();
        Recorder?.BeginScene(this, index);
        if (built != null)
        {
            _scene = built;
        }
        else
        {
            // The empty scene the tear-down left in place is the one built.
            if (collectFirst)
            {
                Scenes.CollectLeftovers();
            }

            _scene.BeginBuild();
            try
            {
                def.Build(_scene);
            }
            catch
            {
                _scene.EndBuild();
                throw;
            }
        }

        // The clip table is the game thread's: a scene built on a worker names its clips and they join here.
        foreach (AudioClip clip in _scene.Clips)
        {
            Sound.Clips.TryAdd(clip.Name, clip);
        }

        _scene.EndBuild();
        SceneLoaded?.Invoke(_scene);
        return _scene;
    }

    /// <summary>
    /// Unloads the current scene and clears what belonged to it, then the seed and argument of the next. Kept out of
    /// <see cref="Replace"/> so that no slot of its frame still holds the old scene when memory is collected there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TearDown(SceneDefinition def, int index)
    {
        Scene old = _scene;

        // The routines and the physics are emptied before the scene goes too, so that each of its thousands of
        // behaviours and colliders finds nothing of its own to take out; emptied again after, of whatever the old
        // scene's last calls (OnDisable, OnDestroy) started.
        Routines.Clear();
        Physics.Clear();
        old.Unload();
        Shared.Clear();
        Routines.Clear();
        Physics.Clear();
        Ui.Reset();
        _physicsDebt = 0f;
        Time.StepFraction = 0f;
        if (NextSceneSeed.HasValue || SeedEachScene)
        {
            // Drawn from the old source when none was asked for, so one seed still repeats a whole session.
            SceneSeed = NextSceneSeed ?? Random.Range(int.MinValue, int.MaxValue);
            Random = new SeededRandom(SceneSeed);
        }

        NextSceneSeed = null;
        SceneArgument = NextSceneArgument;
        NextSceneArgument = null;
        _scene = new Scene(this, def.Name, index);
        SceneUnloaded?.Invoke(old);
    }

    /// <summary>
    /// Runs one frame: input, time, starts, early steps, physics steps, per-frame steps, routines and delayed calls,
    /// animation, late steps, end of frame (destroys, scene loads, preference save).
    /// </summary>
    public void Frame(float realDelta)
    {
        int frame = Time.FrameCount;
        Routines.Frame = frame;

        float real = float.IsNaN(realDelta) || realDelta < 0f ? 0f : MathF.Min(realDelta, TimeState.MaxFrameTime);

        // 1. Input.
        Input.BeginFrame(frame);
        Recorder?.Capture(Input.Snapshot, real, Ui.ScreenSize);
        Ui.Process(_scene, Input);
        Probe?.PhaseEnded(FramePhase.Input);

        // 2. Time.
        float scaled = real * Time.TimeScale;
        Time.UnscaledDeltaTime = real;
        Time.UnscaledTimeSinceStart += real;
        Time.DeltaTime = scaled;

        // 3. Starts, then early steps: what reads the frame's input for the physics steps reads it here, so a key
        // pressed for this frame moves things in this frame's steps and shows in this frame's picture.
        _scene.RunStarts();
        Probe?.PhaseEnded(FramePhase.Starts);
        _scene.RunEarlyUpdates();
        Probe?.PhaseEnded(FramePhase.EarlyUpdates);

        // 4. Physics: fixed steps, as many as the scaled time owes.
        _physicsDebt += scaled;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (_physicsDebt >= step - 1e-6f && steps < 50)
        {
            _physicsDebt -= step;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            Physics.KeepPosesBefore();
            _scene.RunFixedUpdates();
            Physics.Step(step, _scene);
            Physics.KeepPosesAfter();
            Time.InFixedStep = false;
        }

        if (_physicsDebt < 0f)
        {
            _physicsDebt = 0f;
        }

        // What is drawn stands this far into the next step; nothing of the rules reads it.
        Time.StepFraction = Mathx.Clamp01(_physicsDebt / step);

        Probe?.PhaseEnded(FramePhase.Physics);

        // The time scale may have changed during the physics steps; per-frame steps see this frame's time.
        Time.DeltaTime = scaled;
        Time.TimeSinceStart += scaled;

        // 5. Updates.
        _scene.RunUpdates();
        Probe?.PhaseEnded(FramePhase.Updates);

        // 6. Routines, delayed calls, then animators.
        Routines.Tick(scaled);
        Probe?.PhaseEnded(FramePhase.Routines);
        _scene.RunAnimators(scaled);

        Probe?.PhaseEnded(FramePhase.Animators);

        // 7. Late updates.
        _scene.RunLateUpdates();
        Probe?.PhaseEnded(FramePhase.LateUpdates);

        // 8. End of frame.
        _scene.FlushDestroys();
        Probe?.PhaseEnded(FramePhase.Destroys);
        Sound.Device.Update();
        Probe?.PhaseEnded(FramePhase.Sound);
        SceneLoad? load = Scenes.TakeDue();
        if (load != null)
        {
            Replace(Scenes.Scenes[load.Index], load.Index, load.Built, load.Work != null, collectFirst: load.Built == null);
            load.Switched();
        }

        Probe?.PhaseEnded(FramePhase.SceneLoad);

        Prefs.EndOfFrame(real);
        Probe?.PhaseEnded(FramePhase.Prefs);
        Time.FrameCount = frame + 1;
    }
}
