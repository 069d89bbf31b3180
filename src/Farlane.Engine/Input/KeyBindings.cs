namespace Farlane.Engine;

/// <summary>
/// Which keyboard keys stand for which key the game reads. Each bound key the game reads (an action's key,
/// such as the left arrow for "move left") has <see cref="SlotsPerAction"/> keyboard keys; while any of them
/// is held the action's key is held. Keys the table does not bind pass through as themselves. A key is in at
/// most one slot: binding it to a slot swaps it with that slot's key, so no key and no action is ever lost.
/// The host applies the table to the keyboard; gamepads and scripted input do not go through it. The table
/// knows no action and no device: the game says which actions there are and which keys it holds back, the
/// host which keys it keeps for itself.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;

    private readonly List<Key> _actions = new();
    private readonly List<Key> _slots = new();
    private readonly bool[] _isAction = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _reserved = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _heldBack = new bool[InputSnapshot.KeyCount];
    private readonly List<(Key Key, Key HeldWith)> _chords = new();

    /// <summary>How many actions the table binds.</summary>
    public int Count => _actions.Count;

    /// <summary>Counts every change, so a screen that shows the table knows when to redraw it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// While set the host hands the game no keyboard keys at all, only <see cref="InputState.KeyboardKeyDown"/>:
    /// a screen waiting for the key to bind sets it, so that key moves no focus and presses no button.
    /// </summary>
    public bool Capturing { get; set; }

    /// <summary>
    /// Keeps <paramref name="key"/> for the host (a window's fullscreen switch): no slot may hold it, and it
    /// reaches the game neither as itself nor through a slot. With <paramref name="heldWith"/> the key is the
    /// host's only while that key is held (Enter with Alt), and stays bindable. The host reserves its keys
    /// before the first scene reads the saved table (see <see cref="IReservesKeys"/>), so a saved table that
    /// holds one is refused.
    /// </summary>
    public void Reserve(Key key, Key heldWith = Key.None)
    {
        if (!IsKeyboardKey(key) || (heldWith != Key.None && !IsKeyboardKey(heldWith)))
        {
            throw new ArgumentOutOfRangeException(nameof(key), $"{key} with {heldWith} is no keyboard key to reserve");
        }

        if (heldWith == Key.None)
        {
            _reserved[(int)key] = true;
        }
        else
        {
            _chords.Add((key, heldWith));
        }
    }

    /// <summary>Whether the host keeps <paramref name="key"/> for itself while the keys in <paramref name="held"/> are held.</summary>
    public bool IsReserved(Key key, ReadOnlySpan<bool> held)
    {
        if ((uint)key >= (uint)_reserved.Length)
        {
            return false;
        }

        if (_reserved[(int)key])
        {
            return true;
        }

        for (int i = 0; i < _chords.Count; i++)
        {
            (Key k, Key with) = _chords[i];
            if (k == key && (int)with < held.Length && held[(int)with])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Holds a keyboard key back from the game, or gives it back: while held back it presses nothing, neither
    /// itself nor an action it is bound to, and stays in its slot. The host still reads it for its own uses
    /// (the game holds its tilt keys back while they steer by tilt).
    /// </summary>
    public void HoldBack(Key key, bool heldBack)
    {
        if ((uint)key < (uint)_heldBack.Length)
        {
            _heldBack[(int)key] = heldBack;
        }
    }

    /// <summary>Whether <paramref name="key"/> is held back from the game (see <see cref="HoldBack"/>).</summary>
    public bool IsHeldBack(Key key) => (uint)key < (uint)_heldBack.Length && _heldBack[(int)key];

    /// <summary>Whether <paramref name="key"/> is a keyboard key a slot can hold: a keyboard key the host has not reserved.</summary>
    public bool IsBindable(Key key) => IsKeyboardKey(key) && !_reserved[(int)key];

    /// <summary>
    /// Whether <paramref name="key"/> is a keyboard key at all: not a gamepad button, which keeps its own
    /// layout, not one of the menus' own moves, and not the window's lost focus.
    /// </summary>
    public static bool IsKeyboardKey(Key key) =>
        key != Key.None && key != Key.PadStart && key != Key.PadA && key != Key.PadB && key != Key.FocusLost && !IsMenuMove(key)
        && (int)key > 0 && (int)key < InputSnapshot.KeyCount && Enum.IsDefined(key);

    /// <summary>Whether <paramref name="key"/> is one of the menus' own moves, which the host gives from the arrow keys as they are.</summary>
    public static bool IsMenuMove(Key key) => key is Key.MenuUp or Key.MenuDown or Key.MenuLeft or Key.MenuRight;

    /// <summary>The key the game reads for the action at <paramref name="index"/>.</summary>
    public Key Action(int index) => _actions[index];

    /// <summary>The keyboard key in a slot of an action.</summary>
    public Key Get(int action, int slot) => _slots[action * SlotsPerAction + slot];

    /// <summary>The action index of the key the game reads, or -1 when the table does not bind it.</summary>
    public int IndexOf(Key action) => _actions.IndexOf(action);

    /// <summary>
    /// Sets every action and its keys at once, as a saved table or the defaults give them; refused (false,
    /// the table unchanged) when a key is not bindable, an action is named twice, or a keyboard key sits in
    /// two slots.
    /// </summary>
    public bool TrySet(IReadOnlyList<Key> actions, IReadOnlyList<Key> slots)
    {
        if (slots.Count != actions.Count * SlotsPerAction)
        {
            return false;
        }

        var seenActions = new HashSet<Key>();
        var seenKeys = new HashSet<Key>();
        foreach (Key a in actions)
        {
            if (!IsKeyboardKey(a) || !seenActions.Add(a))
            {
                return false;
            }
        }

        foreach (Key k in slots)
        {
            if (!IsBindable(k) || !seenKeys.Add(k))
            {
                return false;
            }
        }

        _actions.Clear();
        _actions.AddRange(actions);
        _slots.Clear();
        _slots.AddRange(slots);
        Array.Clear(_isAction);
        foreach (Key a in actions)
        {
            _isAction[(int)a] = true;
        }

        Version++;
        return true;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of an action. A key held by another slot moves here and that
    /// slot takes this slot's old key in its place. Returns false (nothing changed) for a key no slot can hold.
    /// </summary>
    public bool Bind(int action, int slot, Key key)
    {
        if (!IsBindable(key) || (uint)action >= (uint)_actions.Count || (uint)slot >= SlotsPerAction)
        {
            return false;
        }

        int at = action * SlotsPerAction + slot;
        Key old = _slots[at];
        int other = _slots.IndexOf(key);
        if (other >= 0)
        {
            _slots[other] = old;
        }

        _slots[at] = key;
        Version++;
        return true;
    }

    /// <summary>
    /// Maps the keyboard: <paramref name="held"/> and <paramref name="pressed"/> are indexed by keyboard key,
    /// the outputs by the key the game reads. An action's key comes only from its slots; every other key
    /// passes through. A key the host keeps (<see cref="Reserve"/>) or the game holds back (<see cref="HoldBack"/>)
    /// gives nothing. While <see cref="Capturing"/> nothing comes through.
    /// </summary>
    public void Apply(ReadOnlySpan<bool> held, ReadOnlySpan<bool> pressed, Span<bool> heldOut, Span<bool> pressedOut)
    {
        heldOut.Clear();
        pressedOut.Clear();
        if (Capturing)
        {
            return;
        }

        int n = Math.Min(held.Length, heldOut.Length);
        for (int k = 0; k < n; k++)
        {
            if (!_isAction[k] && Gives(k, held))
            {
                heldOut[k] = held[k];
                pressedOut[k] = pressed[k];
            }
        }

        for (int i = 0; i < _slots.Count; i++)
        {
            int k = (int)_slots[i];
            int a = (int)_actions[i / SlotsPerAction];
            if (k < n && a < n && Gives(k, held))
            {
                heldOut[a] |= held[k];
                pressedOut[a] |= pressed[k];
            }
        }
    }

    private bool Gives(int key, ReadOnlySpan<bool> held) => !_heldBack[key] && !IsReserved((Key)key, held);
}
