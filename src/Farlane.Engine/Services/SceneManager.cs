namespace Farlane.Engine;

/// <summary>
/// The application's scene list and loading. A load replaces every object and behaviour at the end of a
/// frame; only the runtime's services carry over. An asynchronous load prepares (and where the scene allows
/// it, builds) the new scene on a worker thread while the current scene goes on.
/// </summary>
public sealed class SceneManager
{
    private readonly List<SceneDefinition> _scenes = new();
    private readonly Runtime _runtime;
    private readonly Log _log;
    private SceneLoad? _pending;
    private SceneLoad? _building;

    // Builds run one after the other: a build whose request was replaced finishes before the next starts,
    // so two builds never make the same scene's data at once.
    private Task _lastWork = Task.CompletedTask;

    /// <summary>The count of young collections just after <see cref="CollectLeftovers"/> last ran (none yet: -1).</summary>
    private int _collectedAt = -1;

    // Whether a worker has built a scene yet (see KeepForGood).
    private int _builtOnce;

    internal SceneManager(Runtime runtime, Log log)
    {
        _runtime = runtime;
        _log = log;
    }

    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    /// <summary>Frames an asynchronous load takes at least before the switch (a loading screen has something to show).</summary>
    public int AsyncLoadFrames { get; set; } = 2;

    /// <summary>
    /// Whether the switch waits for the worker once the countdown is done (true: the switch comes at the same frame
    /// however fast the worker is, so headless games, tests and replays play the same each time), or lets the
    /// current scene run more frames until the build is done (false: a window keeps drawing its loading screen).
    /// </summary>
    public bool WaitForBuilds { get; set; } = true;

    /// <summary>The load whose switch was asked for, or null.</summary>
    public SceneLoad? Pending => _pending;

    /// <summary>The asynchronous load being prepared or built, asked for or only begun ahead (<see cref="Preload"/>), or null.</summary>
    public SceneLoad? Background => _pending ?? _building;

    public void Add(SceneDefinition scene)
    {
        if (IndexOf(scene.Name) >= 0)
        {
            throw new InvalidOperationException($"scene list already has a scene named \"{scene.Name}\"");
        }

        _scenes.Add(scene);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Replaces the current scene with scene <paramref name="index"/> at the end of this frame, built on the game
    /// thread. A background load in progress is dropped.
    /// </summary>
    public SceneLoad? LoadScene(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            _log.Error($"scene {index} is not in the scene list ({_scenes.Count} scenes); nothing loaded");
            return null;
        }

        DropBackground();
        _pending = new SceneLoad(index, _scenes[index].Name, 0, 0) { Requested = true };
        _pending.Finish(null, null);
        return _pending;
    }

    public SceneLoad? LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _log.Error($"no scene named \"{name}\" in the scene list; nothing loaded");
            return null;
        }

        return LoadScene(i);
    }

    /// <summary>
    /// Loads the named scene in the background: its preparation (and its build, where the scene builds detached)
    /// runs on a worker thread, and it replaces the current scene at the end of the first frame after the build
    /// and at least <see cref="AsyncLoadFrames"/> frames. A build begun ahead by <see cref="Preload"/> is used.
    /// </summary>
    public SceneLoad? LoadSceneAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _log.Error($"no scene named \"{name}\" in the scene list; nothing loaded");
            return null;
        }

        if (_pending != null && _pending.Index == i && _pending.Work != null)
        {
            // Asked for again while it is on its way: the same load goes on.
            return _pending;
        }

        SceneLoad load = _building != null && _building.Index == i ? _building : Begin(i);
        _building = null;
        if (_pending != null && _pending != load)
        {
            _pending.Drop();
        }

        load.Requested = true;
        _pending = load;
        return load;
    }

    /// <summary>
    /// Begins preparing and building the named scene on a worker thread without asking for the switch, so that a
    /// later <see cref="LoadSceneAsync"/> of it finds the work done (a loading screen starts it when it shows).
    /// Returns the load, or null for a name that is not in the list (nothing is logged: the request that follows says so).
    /// </summary>
    public SceneLoad? Preload(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            return null;
        }

        if (_pending != null && _pending.Index == i && _pending.Requested && _pending.Work != null)
        {
            return _pending;
        }

        if (_building == null || _building.Index != i)
        {
            _building?.Drop();
            _building = Begin(i);
        }

        return _building;
    }

    private SceneLoad Begin(int index)
    {
        SceneDefinition def = _scenes[index];
        int steps = def.Preparation.Count + (def.BuildsDetached ? 1 : 0);
        var load = new SceneLoad(index, def.Name, Math.Max(1, AsyncLoadFrames), steps) { BegunFresh = GC.CollectionCount(0) == _collectedAt };
        load.Work = _lastWork = _lastWork.ContinueWith(_ => BuildDetached(load, def), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return load;
    }

    /// <summary>On the worker thread: the preparation, then the build of a scene that builds detached (asleep).</summary>
    private void BuildDetached(SceneLoad load, SceneDefinition def)
    {
        Scene? built = null;
        string? error = null;
        try
        {
            for (int i = 0; i < def.Preparation.Count && !load.Dropped; i++)
            {
                def.Preparation[i]();
                load.StepDone();
            }

            if (def.BuildsDetached && !load.Dropped)
            {
                built = new Scene(_runtime, def.Name, load.Index) { BuiltDetached = true };
                built.BeginBuild();
                def.Build(built);
                KeepForGood();
                load.StepDone();
            }
        }
        catch (Exception e)
        {
            built = null;
            error = $"{e.GetType().Name}: {e.Message}";
        }

        load.Finish(built, error);
    }

    /// <summary>
    /// On the worker, after the first scene it built: two collections of the young generations, which carry that
    /// scene and what its preparation keeps for every reload (the game's library, the menus' art) on to the old
    /// generation. Left in the middle generation, they were the first reload's to collect, and that first collection
    /// between two scenes took 5 to 6 ms of the first reload's frame against under 1 ms of every reload after. Here
    /// the game thread waits for them in a frame of the loading screen, always before the switch, which waits for the
    /// build. The old generation is not collected between scenes, so the first scene waits there for a full
    /// collection once it is gone; what the game does does not depend on when memory is collected.
    /// </summary>
    private void KeepForGood()
    {
        if (Interlocked.Exchange(ref _builtOnce, 1) != 0)
        {
            return;
        }

        // The first moves the young survivors to the middle generation, the second on to the old one.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    private void DropBackground()
    {
        _building?.Drop();
        _building = null;
        if (_pending != null && _pending.Work != null)
        {
            _pending.Drop();
        }
    }

    /// <summary>End of frame: returns the load that is due now, if any.</summary>
    internal SceneLoad? TakeDue()
    {
        if (_building != null && ReportFailure(_building))
        {
            _building = null;
        }

        SceneLoad? load = _pending;
        if (load == null)
        {
            return null;
        }

        if (load.FramesLeft > 0)
        {
            load.FramesLeft--;
            Settle(load);
            return null;
        }

        if (!load.Finished)
        {
            if (!WaitForBuilds)
            {
                return null;
            }

            load.Work!.Wait();
        }

        if (ReportFailure(load))
        {
            _pending = null;
            return null;
        }

        _pending = null;
        return load;
    }

    /// <summary>
    /// Once, in a frame before the switch with the scene built: a collection of the young generations, for a build
    /// that began with them full of other things (the first load after the start). The scene built on the worker is
    /// all young objects that will live as long as it does; collected now, they move on to the old generation in a
    /// frame of the loading screen, where the collection their size comes to would otherwise fall on whichever frame
    /// next ran out of room, the switch or the game's first frames (seen: a 7 ms pause in the switch of the second
    /// return to the menu). A build begun just after <see cref="CollectLeftovers"/> needs none: the young generations
    /// then hold little else, and room for the whole scene. What the game does does not depend on when memory is
    /// collected.
    /// </summary>
    private static void Settle(SceneLoad load)
    {
        if (load.Settled || !load.IsBuilt || load.Built == null)
        {
            return;
        }

        load.Settled = true;
        if (!load.BegunFresh)
        {
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
    }

    /// <summary>
    /// Between the old scene's tear-down and a build on the game thread at the end of a frame: a collection of the
    /// young generations, while what they hold is mostly the old scene, garbage now, so it costs little. The next
    /// scene is then built into empty young generations (on this thread, or on the worker a loading screen starts in
    /// its first frame), and the collection its size would bring does not fall in its first frames. The caller holds
    /// nothing of the old scene.
    /// </summary>
    internal void CollectLeftovers()
    {
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        _collectedAt = GC.CollectionCount(0);
    }

    /// <summary>A build that failed is logged once; the current scene goes on. Returns whether it failed.</summary>
    private bool ReportFailure(SceneLoad load)
    {
        if (!load.Finished || load.Error == null)
        {
            return false;
        }

        if (!load.ErrorReported)
        {
            load.ErrorReported = true;
            _log.Error($"scene \"{load.Name}\" could not be built: {load.Error}; the current scene goes on");
        }

        return true;
    }
}
