using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>
/// The objects and behaviours of one loaded scene. A scene load replaces the whole scene;
/// only the runtime's services (the preference store among them) carry over.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();

    // The behaviours with work in each per-frame phase: active and enabled, of a type that overrides the phase's
    // method, in creation order as _behaviours is. A phase walks only these instead of every behaviour of the scene,
    // most of which (pool copies waiting, widgets of hidden screens) have nothing to do there. A behaviour switched on
    // or off during a walk goes in or out at its place at once, and the walk's position moves with it, so the walk
    // calls exactly the behaviours a walk over every behaviour checking each would call.
    private readonly List<Behaviour> _earlyUpdaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private List<Behaviour>? _walked;
    private int _walkAt;
    private readonly List<Behaviour> _startQueue = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _pendingLive = new();
    private readonly List<SceneObject> _toDestroy = new();
    private readonly List<AudioClip> _clips = new();
    private readonly Dictionary<Template, Queue<PrebuiltCopy>> _prebuilt = new();
    private int _buildDepth;
    private int _nextObjectIndex;
    private int _nextBehaviourIndex;
    private bool _behavioursRemoved;

    internal Scene(Runtime runtime, string name, int index)
    {
        Runtime = runtime;
        Name = name;
        Index = index;
        Render = new RenderSettings();
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>Position of the scene in the runtime's scene list, or -1 for a scene made in place.</summary>
    public int Index { get; }

    /// <summary>Light, fog and sky of this scene, read by the renderer.</summary>
    public RenderSettings Render { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Cameras that are active and enabled, in the order they became so.</summary>
    public IReadOnlyList<Camera> Cameras => CamerasList;

    /// <summary>Mesh renderers that are active and enabled: what the renderer draws.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => RenderersList;

    /// <summary>The pools that keep copies of this scene, in the order they took their first: their figures for the benchmarks.</summary>
    public IReadOnlyList<CopyPool> Pools => PoolsList;

    internal List<CopyPool> PoolsList { get; } = new();

    /// <summary>Interface widgets that are active and enabled, in the order they became so.</summary>
    public IReadOnlyList<UiElement> UiElements => UiList;

    internal List<Camera> CamerasList { get; } = new();

    internal HashSetList<MeshRenderer> RenderersList { get; } = new();

    internal List<UiElement> UiList { get; } = new();

    internal HashSetList<Animator> AnimatorsList { get; } = new();

    /// <summary>Mesh renderers and animators ever attached in this scene: the room their lists are given.</summary>
    internal int RenderersMade { get; set; }

    internal int AnimatorsMade { get; set; }

    internal List<Canvas> CanvasList { get; } = new();

    /// <summary>Interface canvases that are active, in the order they became so.</summary>
    public IReadOnlyList<Canvas> Canvases => CanvasList;

    internal IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public int BehaviourCount => _behaviours.Count;

    /// <summary>
    /// The behaviours each phase loop has looked at since the scene began (whatever they then did): what the
    /// phase lists save shows here.
    /// </summary>
    public PhaseVisits Visits { get; private set; }

    internal int NextObjectIndex() => _nextObjectIndex++;

    /// <summary>Clips this scene plays; they join the runtime's clip table when the scene is put in place.</summary>
    internal IReadOnlyList<AudioClip> Clips => _clips;

    /// <summary>
    /// Names the clips the scene plays. A build may run on a worker thread, where the runtime's clip table is not
    /// to be touched: the clips join it when the scene is put in place, on the game thread.
    /// </summary>
    public void UseClips(IEnumerable<AudioClip> clips) => _clips.AddRange(clips);

    /// <summary>Creates an empty object. Inside a template build it joins the scene when the build ends.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        _roots.Add(o);
        if (parent != null)
        {
            o.SetParent(parent, false);
        }

        if (_buildDepth > 0)
        {
            _pendingLive.Add(o);
        }
        else
        {
            o.Live = true;
        }

        return o;
    }

    /// <summary>
    /// Builds a fresh copy of a template and places it. Every behaviour of the copy wakes only after the
    /// whole tree is built, so behaviours can find their siblings and children when they wake.
    /// </summary>
    [MethodImpl(WakePath.Compiled)]
    public SceneObject Instantiate(Template template, Vec3 position, Quat rotation, SceneObject? parent = null)
    {
        BeginBuild();
        SceneObject root;
        try
        {
            root = TakePrebuilt(template) ?? template.Build(this);
            if (parent != null)
            {
                root.SetParent(parent, false);
            }

            root.Position = position;
            root.Rotation = rotation;
        }
        finally
        {
            EndBuild();
        }

        return root;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, Vec3.Zero, Quat.Identity);

    /// <summary>
    /// Builds <paramref name="count"/> copies of a template ahead, asleep and outside the scene, for the copies
    /// <see cref="Instantiate(Template, Vec3, Quat, SceneObject?)"/> will be asked for: each takes the oldest copy
    /// made ahead and wakes it as a copy built then would. A template is a recipe that reads nothing of the scene,
    /// so the copy is the same; the build of the scene (on a worker thread, where it can) pays for it instead of
    /// the frame that asks for it, such as the first frame's pools. Only a build on a worker thread makes them: a
    /// build on the game thread leaves each copy to be built when it is asked for, in a later frame than the build's.
    /// </summary>
    public void Prebuild(Template template, int count)
    {
        if (!BuiltDetached)
        {
            return;
        }

        if (!_prebuilt.TryGetValue(template, out Queue<PrebuiltCopy>? copies))
        {
            copies = new Queue<PrebuiltCopy>(count);
            _prebuilt[template] = copies;
        }

        for (int i = 0; i < count; i++)
        {
            int roots = _roots.Count;
            int pending = _pendingLive.Count;
            BeginBuild();
            SceneObject root;
            try
            {
                root = template.Build(this);
            }
            catch
            {
                // Nothing of a copy that failed is left to wake.
                _roots.RemoveRange(roots, _roots.Count - roots);
                _pendingLive.RemoveRange(pending, _pendingLive.Count - pending);
                throw;
            }
            finally
            {
                _buildDepth--;
            }

            // What waking the copy reads of its placement is worked out here, off the game thread: it wakes where it was built.
            for (int r = roots; r < _roots.Count; r++)
            {
                _roots[r].PrepareTree();
            }

            // Kept apart: neither a root of the scene nor woken by the build that is open.
            var copy = new PrebuiltCopy(root, _roots.GetRange(roots, _roots.Count - roots), _pendingLive.GetRange(pending, _pendingLive.Count - pending));
            _roots.RemoveRange(roots, _roots.Count - roots);
            _pendingLive.RemoveRange(pending, _pendingLive.Count - pending);
            copies.Enqueue(copy);
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> each mesh the scene's renderers draw, asleep or awake, with those of the copies
    /// built ahead, each once: what a renderer can make ready before the scene is put in place.
    /// </summary>
    public void CollectMeshes(List<Mesh> into)
    {
        var seen = new HashSet<Mesh>(into);
        foreach (SceneObject r in _roots)
        {
            CollectMeshes(r, into, seen);
        }

        foreach (Queue<PrebuiltCopy> copies in _prebuilt.Values)
        {
            foreach (PrebuiltCopy copy in copies)
            {
                foreach (SceneObject r in copy.Roots)
                {
                    CollectMeshes(r, into, seen);
                }
            }
        }
    }

    private static void CollectMeshes(SceneObject o, List<Mesh> into, HashSet<Mesh> seen)
    {
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer { Mesh: { } mesh } && seen.Add(mesh))
            {
                into.Add(mesh);
            }
        }

        IReadOnlyList<SceneObject> kids = o.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            CollectMeshes(kids[i], into, seen);
        }
    }

    /// <summary>Whether the scene is built on a worker thread, asleep, by an asynchronous load.</summary>
    public bool BuiltDetached { get; internal set; }

    /// <summary>Copies made ahead and not taken yet, for all templates.</summary>
    public int PrebuiltCount
    {
        get
        {
            int n = 0;
            foreach (Queue<PrebuiltCopy> q in _prebuilt.Values)
            {
                n += q.Count;
            }

            return n;
        }
    }

    [MethodImpl(WakePath.Compiled)]
    private SceneObject? TakePrebuilt(Template template)
    {
        if (_prebuilt.Count == 0 || !_prebuilt.TryGetValue(template, out Queue<PrebuiltCopy>? copies) || copies.Count == 0)
        {
            return null;
        }

        PrebuiltCopy copy = copies.Dequeue();
        _roots.AddRange(copy.Roots);
        _pendingLive.AddRange(copy.Pending);
        return copy.Root;
    }

    /// <summary>Opens a build: objects created until the matching <see cref="EndBuild"/> wake together.</summary>
    public void BeginBuild() => _buildDepth++;

    [MethodImpl(WakePath.Compiled)]
    public void EndBuild()
    {
        if (_buildDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild");
        }

        if (--_buildDepth > 0)
        {
            return;
        }

        // Copy: waking behaviours may build more objects.
        SceneObject[] pending = _pendingLive.ToArray();
        _pendingLive.Clear();

        // Activation walks down the tree, so only the tops of the new trees are woken directly;
        // waking every new object as well would enable its components once per ancestor.
        var tops = new bool[pending.Length];
        for (int i = 0; i < pending.Length; i++)
        {
            SceneObject? parent = pending[i].Parent;
            tops[i] = parent == null || parent.Live;
        }

        foreach (SceneObject o in pending)
        {
            o.Live = true;
            if (o.Tag != "Untagged")
            {
                AddToTagIndex(o, o.Tag);
            }
        }

        for (int i = 0; i < pending.Length; i++)
        {
            SceneObject o = pending[i];
            if (tops[i] && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                ActivateComponents(o);
            }
        }
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (!o.IsDestroyed && !_toDestroy.Contains(o))
        {
            _toDestroy.Add(o);
        }
    }

    /// <summary>Destroys an object and its children now.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        DestroyTree(o);
        o.DetachForDestroy();
    }

    /// <summary>The first object active in the scene with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            foreach (SceneObject o in list)
            {
                if (o.ActiveInHierarchy)
                {
                    return o;
                }
            }
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            foreach (SceneObject o in list)
            {
                if (o.ActiveInHierarchy)
                {
                    into.Add(o);
                }
            }
        }
    }

    /// <summary>Finds a root or descendant object by name, depth first, active or not.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject r in _roots)
        {
            if (r.Name == name)
            {
                return r;
            }

            SceneObject? d = r.FindDescendant(name);
            if (d != null)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>The first component of the type anywhere in the scene (active objects first).</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (Behaviour b in _behaviours)
        {
            if (b is T t && !b.IsDestroyed && b.Owner.ActiveInHierarchy)
            {
                return t;
            }
        }

        foreach (SceneObject r in _roots)
        {
            T? c = r.GetComponentInChildren<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    // ---- internals used by objects, components and the frame loop ---------------------------

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    [MethodImpl(WakePath.Compiled)]
    internal void RemoveRoot(SceneObject o)
    {
        // From the end: an object is a root once, and the one given a parent is most often one made lately.
        int i = _roots.LastIndexOf(o);
        if (i >= 0)
        {
            _roots.RemoveAt(i);
        }
    }

    internal void RetagObject(SceneObject o, string oldTag, string newTag)
    {
        if (!o.Live)
        {
            return;
        }

        if (_byTag.TryGetValue(oldTag, out List<SceneObject>? list))
        {
            list.Remove(o);
        }

        AddToTagIndex(o, newTag);
    }

    [MethodImpl(WakePath.Compiled)]
    private void AddToTagIndex(SceneObject o, string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            list = new List<SceneObject>();
            _byTag[tag] = list;
        }

        list.Add(o);
    }

    [MethodImpl(WakePath.Compiled)]
    internal int RegisterBehaviour(Behaviour b)
    {
        _behaviours.Add(b);
        return _nextBehaviourIndex++;
    }

    /// <summary>A registered behaviour became active and enabled, or stopped being so: it joins or leaves its phases' lists.</summary>
    [MethodImpl(WakePath.Compiled)]
    internal void PhaseMembership(Behaviour b, bool effective)
    {
        if (b.InPhaseLists == effective)
        {
            return;
        }

        b.InPhaseLists = effective;
        BehaviourPhases.Phases phases = b.Phases;
        if ((phases & BehaviourPhases.Phases.EarlyUpdate) != 0)
        {
            Membership(_earlyUpdaters, b, effective);
        }

        if ((phases & BehaviourPhases.Phases.FixedUpdate) != 0)
        {
            Membership(_fixedUpdaters, b, effective);
        }

        if ((phases & BehaviourPhases.Phases.Update) != 0)
        {
            Membership(_updaters, b, effective);
        }

        if ((phases & BehaviourPhases.Phases.LateUpdate) != 0)
        {
            Membership(_lateUpdaters, b, effective);
        }
    }

    [MethodImpl(WakePath.Compiled)]
    private void Membership(List<Behaviour> list, Behaviour b, bool join)
    {
        // The place by creation index; most often at the end (the newest copy), so the end is tried first.
        int at = list.Count;
        if (at > 0 && list[at - 1].CreationIndex >= b.CreationIndex)
        {
            int lo = 0;
            int hi = list.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1;
                if (list[mid].CreationIndex < b.CreationIndex)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            at = lo;
        }

        if (join)
        {
            list.Insert(at, b);
            if (list == _walked && at <= _walkAt)
            {
                _walkAt++;
            }
        }
        else if (at < list.Count && list[at] == b)
        {
            list.RemoveAt(at);
            if (list == _walked && at <= _walkAt)
            {
                _walkAt--;
            }
        }
    }

    [MethodImpl(WakePath.Compiled)]
    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    internal static void PropagateActivation(SceneObject o, bool active)
    {
        if (active)
        {
            ActivateComponents(o);
        }
        else
        {
            DeactivateComponents(o);
        }
    }

    [MethodImpl(WakePath.Compiled)]
    private static void ActivateComponents(SceneObject o)
    {
        // The pool first: the object is already in the scene, so its components' calls find it taken, as a look at
        // its active flags would.
        o.Pool?.Changed(o);
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsDestroyed && o.ActiveInHierarchy)
            {
                comps[i].ActivationChanged(true);
            }
        }

        IReadOnlyList<SceneObject> kids = o.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].ActiveSelf && kids[i].ActiveInHierarchy)
            {
                ActivateComponents(kids[i]);
            }
        }
    }

    [MethodImpl(WakePath.Compiled)]
    private static void DeactivateComponents(SceneObject o)
    {
        // Also when an ancestor is what went off (a piece of road taken away with its copies on it): the copy is free.
        o.Pool?.Changed(o);
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsDestroyed)
            {
                comps[i].ActivationChanged(false);
            }
        }

        IReadOnlyList<SceneObject> kids = o.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].ActiveSelf)
            {
                DeactivateComponents(kids[i]);
            }
        }
    }

    private void DestroyTree(SceneObject o)
    {
        IReadOnlyList<SceneObject> kids = o.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            DestroyTree(kids[i]);
        }

        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            c.DestroyComponent();
            if (c is Behaviour)
            {
                _behavioursRemoved = true;
            }
        }

        if (o.Live && _byTag.TryGetValue(o.Tag, out List<SceneObject>? list))
        {
            list.Remove(o);
        }

        o.IsDestroyed = true;
        o.Pool?.Changed(o);
    }

    /// <summary>Runs <c>Start</c> for the behaviours enabled since the last frame, in creation order.</summary>
    internal void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        if (_startQueue.Count > 1)
        {
            _startQueue.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
        }

        int count = _startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = _startQueue[i];
            b.StartPending = false;
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled)
            {
                // Switched off again before its first frame: it starts when next enabled.
                continue;
            }

            b.Started = true;
            SafeCall(b, static x => x.CallStart(), "Start");
        }

        _startQueue.RemoveRange(0, count);
    }

    internal void RunEarlyUpdates()
    {
        if (_earlyUpdaters.Count > 0)
        {
            Visits = Visits with { EarlyUpdate = Visits.EarlyUpdate + Walk(_earlyUpdaters, static x => x.CallEarlyUpdate(), "EarlyUpdate") };
        }
    }

    internal void RunFixedUpdates()
    {
        Visits = Visits with { FixedUpdate = Visits.FixedUpdate + Walk(_fixedUpdaters, static x => x.CallFixedUpdate(), "FixedUpdate") };
    }

    internal void RunUpdates()
    {
        Visits = Visits with { Update = Visits.Update + Walk(_updaters, static x => x.CallUpdate(), "Update") };
    }

    /// <summary>Calls a phase's behaviours that have started, in creation order; how many it looked at.</summary>
    private int Walk(List<Behaviour> list, Action<Behaviour> call, string phase)
    {
        int looked = 0;
        _walked = list;
        try
        {
            for (_walkAt = 0; _walkAt < list.Count; _walkAt++)
            {
                Behaviour b = list[_walkAt];
                looked++;
                if (b.Started && b.IsActiveAndEnabled)
                {
                    SafeCall(b, call, phase);
                }
            }
        }
        finally
        {
            _walked = null;
        }

        return looked;
    }

    /// <summary>Steps every animator by the frame's scaled time.</summary>
    internal void RunAnimators(float scaled)
    {
        HashSetList<Animator> animators = AnimatorsList;
        for (int i = 0; i < animators.Count; i++)
        {
            animators[i].Tick(scaled);
        }
    }

    internal void RunLateUpdates()
    {
        Visits = Visits with { LateUpdate = Visits.LateUpdate + Walk(_lateUpdaters, static x => x.CallLateUpdate(), "LateUpdate") };
    }

    /// <summary>A behaviour that throws is logged with its place and the frame goes on.</summary>
    internal void SafeCall(Behaviour b, Action<Behaviour> call, string phase)
    {
        try
        {
            call(b);
            Runtime.Probe?.BehaviourCalled(b, phase);
        }
        catch (Exception e)
        {
            Runtime.Log.Write(LogLevel.Error, $"{b.GetType().Name}.{phase} on '{b.Owner.Name}' failed: {e.GetType().Name}: {e.Message}", b);
            if (Runtime.RethrowBehaviourErrors)
            {
                throw;
            }
        }
    }

    /// <summary>As <see cref="SafeCall(Behaviour, Action{Behaviour}, string)"/>, with an argument, so notices need no closure.</summary>
    internal void SafeCall<TArg>(Behaviour b, Action<Behaviour, TArg> call, TArg arg, string phase)
    {
        try
        {
            call(b, arg);
            Runtime.Probe?.BehaviourCalled(b, phase);
        }
        catch (Exception e)
        {
            Runtime.Log.Write(LogLevel.Error, $"{b.GetType().Name}.{phase} on '{b.Owner.Name}' failed: {e.GetType().Name}: {e.Message}", b);
            if (Runtime.RethrowBehaviourErrors)
            {
                throw;
            }
        }
    }

    /// <summary>End of frame: carries out the destroys asked for during the frame.</summary>
    internal void FlushDestroys()
    {
        while (_toDestroy.Count > 0)
        {
            SceneObject o = _toDestroy[^1];
            _toDestroy.RemoveAt(_toDestroy.Count - 1);
            DestroyImmediate(o);
        }

        if (_behavioursRemoved)
        {
            _behaviours.RemoveAll(static b => b.IsDestroyed);
            _behavioursRemoved = false;
        }
    }

    /// <summary>Tears the whole scene down when another scene replaces it.</summary>
    internal void Unload()
    {
        // The registries are emptied first, so that no object or component going takes itself out of one (a search
        // of a list each), and again after, of whatever the last calls (OnDisable, OnDestroy) put in them. Those
        // calls find no object by its tag: the whole scene is going.
        ClearRegistries();
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            SceneObject r = _roots[i];
            if (!r.IsDestroyed)
            {
                DestroyTree(r);
            }
        }

        _roots.Clear();
        _behaviours.Clear();

        // A reference to this scene left anywhere (a frame's slot, a host's field) keeps only an empty shell, not
        // the whole torn-down world through its registries.
        ClearRegistries();
    }

    private void ClearRegistries()
    {
        _earlyUpdaters.Clear();
        _fixedUpdaters.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _startQueue.Clear();
        _byTag.Clear();
        _pendingLive.Clear();
        _toDestroy.Clear();
        _prebuilt.Clear();
        CamerasList.Clear();
        RenderersList.Clear();
        UiList.Clear();
        AnimatorsList.Clear();
        CanvasList.Clear();
        PoolsList.Clear();
    }
}
