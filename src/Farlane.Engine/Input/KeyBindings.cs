namespace Farlane.Engine;

/// <summary>
/// Which keyboard keys stand for which key the game reads. Each bound key the game reads (an action's key,
/// such as the left arrow for "move left") has <see cref="SlotsPerAction"/> keyboard keys; while any of them
/// is held the action's key is held. Keys the table does not bind pass through as themselves. A key is in at
/// most one slot: binding it to a slot swaps it with that slot's key, so no key and no action is ever lost.
/// The host applies the table to the keyboard; gamepads and scripted input do not go through it.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;

    private readonly List<Key> _actions = new();
    private readonly List<Key> _slots = new();
    private readonly bool[] _isAction = new bool[InputSnapshot.KeyCount];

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
    /// Set by the game while the runner steers by tilt. The host's tilt keys then steer only and press no
    /// action they are bound to: a lane key's press bumps a tilt-steered runner, with a stumble and a speed
    /// penalty, so steering by them would bump it at every press.
    /// </summary>
    public bool TiltSteering { get; set; }

    /// <summary>
    /// Whether <paramref name="key"/> is a keyboard key a slot can hold. F11 is the window's fullscreen switch:
    /// bound to an action, every press of it would also flip the window in or out of fullscreen.
    /// </summary>
    public static bool IsBindable(Key key) =>
        key != Key.None && key != Key.PadStart && key != Key.PadA && key != Key.PadB && key != Key.F11 && !IsMenuMove(key)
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
            if (!IsBindable(a) || !seenActions.Add(a))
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
    /// passes through. While <see cref="Capturing"/> nothing comes through.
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
            if (!_isAction[k])
            {
                heldOut[k] = held[k];
                pressedOut[k] = pressed[k];
            }
        }

        for (int i = 0; i < _slots.Count; i++)
        {
            int k = (int)_slots[i];
            int a = (int)_actions[i / SlotsPerAction];
            if (k < n && a < n)
            {
                heldOut[a] |= held[k];
                pressedOut[a] |= pressed[k];
            }
        }
    }
}
