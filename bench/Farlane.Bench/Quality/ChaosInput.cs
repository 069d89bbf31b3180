using Farlane.Engine;

namespace Farlane.Bench.Quality;

/// <summary>
/// Random input on top of whatever else plays: key taps, finger swipes and clicks on a button that is
/// shown, pressed and released where the interface would see them. The soak keeps to the keys a runner
/// uses and the pause key; the fuzz presses any key. Buttons can also be queued for a click.
/// </summary>
public sealed class ChaosInput : IInputSource
{
    private static readonly Key[] RunKeys = { Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow, Key.A, Key.D, Key.W, Key.S, Key.Space, Key.P };

    private readonly Runtime _runtime;
    private readonly Random _random;
    private readonly ChaosRates _rates;
    private readonly Key[] _keys;
    private readonly List<Key> _pressed = new();
    private readonly List<Button> _shown = new();
    private Button? _queued;
    private Vec2? _releaseAt;
    private bool _focusLost;

    public ChaosInput(Runtime runtime, int seed, ChaosRates rates, bool anyKey)
    {
        _runtime = runtime;
        _random = new Random(seed);
        _rates = rates;
        _keys = anyKey ? Enum.GetValues<Key>().Where(k => k != Key.None && k != Key.FocusLost).ToArray() : RunKeys;
    }

    public int Clicks { get; private set; }

    /// <summary>The window loses the focus: the next frame's input says so, as the window's does.</summary>
    public void LoseFocus() => _focusLost = true;

    /// <summary>Clicks <paramref name="button"/> at its centre the next frame it takes presses.</summary>
    public void Click(Button button) => _queued = button;

    public void Poll(InputSnapshot into, int frame)
    {
        for (int i = 0; i < _pressed.Count; i++)
        {
            into.Release(_pressed[i]);
        }

        _pressed.Clear();
        if (_focusLost)
        {
            _focusLost = false;
            into.Press(Key.FocusLost);
            _pressed.Add(Key.FocusLost);
        }

        if (_releaseAt is Vec2 at)
        {
            into.Pointer = at;
            into.PointerDown = false;
            into.PointerReleased = true;
            _releaseAt = null;
            return;
        }

        if (_random.NextDouble() < _rates.Key)
        {
            Key k = _keys[_random.Next(_keys.Length)];
            into.Press(k);
            _pressed.Add(k);
        }

        if (_random.NextDouble() < _rates.Swipe)
        {
            Vec2 size = _runtime.Ui.ScreenSize;
            var from = new Vec2((float)_random.NextDouble() * size.X, (float)_random.NextDouble() * size.Y);
            var to = new Vec2(from.X + ((float)_random.NextDouble() - 0.5f) * size.X, from.Y + ((float)_random.NextDouble() - 0.5f) * size.Y);
            into.Touches.Add(new Touch(0, TouchPhase.Began, from));
            into.Touches.Add(new Touch(0, TouchPhase.Ended, to));
        }

        // A queued click waits until its button's screen has been up long enough to take presses.
        Button? target = _queued;
        if (target != null && target.IsActiveAndEnabled && !_runtime.Ui.IsArmed(target))
        {
            target = null;
        }
        else
        {
            _queued = null;
        }

        if (target == null && _random.NextDouble() < _rates.Click)
        {
            target = AnyShownButton();
        }

        if (target != null && target.IsActiveAndEnabled)
        {
            Vec2 centre = target.ScreenRect(_runtime.Ui.ScreenSize).Center;
            into.Pointer = centre;
            into.PointerDown = true;
            into.PointerPressed = true;
            _releaseAt = centre;
            Clicks++;
        }
    }

    private Button? AnyShownButton()
    {
        _shown.Clear();
        IReadOnlyList<UiElement> all = _runtime.Scene.UiElements;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Button b && b.IsActiveAndEnabled && b.Interactable)
            {
                _shown.Add(b);
            }
        }

        return _shown.Count == 0 ? null : _shown[_random.Next(_shown.Count)];
    }
}
