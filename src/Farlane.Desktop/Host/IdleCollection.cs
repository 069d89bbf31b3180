namespace Farlane.Desktop.Host;

/// <summary>
/// Gives back the memory the runtime's collector keeps committed but empty, once, when the window's frame rate first
/// drops (the pause card, the death screen, a demo behind the menu, a window without the focus). The game allocates
/// nothing frame by frame, so after the start and each scene load no collection comes that would hand back the regions
/// those loads emptied: left alone the process kept about 30 MiB of them for good (46 to 50 MiB committed for 19 to
/// 20 MiB alive). One full, compacting collection that returns its free regions (10 to 13 ms on a busy machine) fits in
/// an idle frame's wait (33 ms at 30 fps), where no player input is timed, so it is made there, and only when the
/// collector has collected since the last one made here (a load happened) and holds enough memory to be worth it:
/// how much of the heap is alive only a full collection can tell, as the last one may have passed over the old generation.
/// What the game does never depends on when memory is collected.
/// </summary>
internal sealed class IdleCollection
{
    /// <summary>Memory the collector holds committed below which a collection is not worth its pause.</summary>
    public const long WorthBytes = 16L << 20;

    private readonly Func<int> _collections;
    private readonly Func<long> _committed;
    private readonly Action _collect;
    private bool _wasIdle;
    private int _seen = -1;

    public IdleCollection()
        : this(() => GC.CollectionCount(0), () => GC.GetGCMemoryInfo().TotalCommittedBytes,
            () => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true))
    {
    }

    /// <summary>With the collector's count of collections, its committed memory and its collection given (the tests' own).</summary>
    internal IdleCollection(Func<int> collections, Func<long> committed, Action collect)
    {
        _collections = collections;
        _committed = committed;
        _collect = collect;
    }

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    /// <summary>
    /// Once a frame, after the frame is presented and before the wait for the cap: <paramref name="slowed"/> tells whether
    /// the frame rate is below the game's own. Collects at the first frame of a slowed stretch when it is worth it.
    /// </summary>
    public bool AfterPresent(bool slowed)
    {
        bool began = slowed && !_wasIdle;
        _wasIdle = slowed;
        if (!began || _collections() == _seen || _committed() < WorthBytes)
        {
            return false;
        }

        _collect();
        _seen = _collections();
        Collections++;
        return true;
    }
}
