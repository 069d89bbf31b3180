/*
 * Records engine callbacks as text so tests can check which ran and in what order. Hooks log
 * through Say before they invoke a delegate or store an event, so an entry precedes anything its
 * delegate causes. Probes that share one Calls list interleave there, told apart by Label.
 */
namespace Farlane.Engine.Tests;

/// <summary>A behaviour that writes every hook the engine calls, as "label.Hook", into a shared list.</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Starts as a private list; entries logged before a shared one is assigned stay behind in the
    /// old list.
    /// </summary>
    public List<string> Calls { get; set; } = new();

    public string Label { get; set; } = "";

    /// <summary>Runs inside the per-frame step (after it is logged).</summary>
    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnStart { get; set; }

    /// <summary>
    /// Has to be set before Awake runs, otherwise the null check skips it silently.
    /// </summary>
    public Action<Probe>? OnAwake { get; set; }

    public List<string> Triggers { get; } = new();

    public List<Collision> Collisions { get; } = new();

    public int UpdateCount { get; private set; }

    private void Say(string hook) => Calls.Add($"{Label}.{hook}");

    protected override void Awake()
    {
        Say("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Say("OnEnable");

    protected override void OnDisable() => Say("OnDisable");

    protected override void Start()
    {
        Say("Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        // Raised before the delegate runs, so OnUpdate reads 1 during the first update.
        UpdateCount++;
        Say("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Say("LateUpdate");

    protected override void FixedUpdate() => Say("FixedUpdate");

    protected override void OnTriggerEnter(Collider other)
    {
        Say("TriggerEnter");
        Triggers.Add("enter " + other.Owner.Name);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Say("TriggerExit");
        Triggers.Add("exit " + other.Owner.Name);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Say("CollisionEnter");
        Collisions.Add(collision);
    }

    protected override void OnDestroy() => Say("OnDestroy");

    // Operations called by name (delayed calls, animation events, widgets).
    public void FncPing() => Say("FncPing");

    /// <summary>
    /// Throws without logging, so Calls gains no entry.
    /// </summary>
    public void FncThrow() => throw new InvalidOperationException("boom");

    public System.Collections.IEnumerator Ticker()
    {
        while (true)
        {
            // Logs before yielding, so the first MoveNext already adds a Tick; the loop never ends
            // by itself.
            Say("Tick");
            yield return null;
        }
    }
}
