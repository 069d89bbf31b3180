using Farlane.Engine;

namespace Farlane.Game.Controls;

/// <summary>
/// The controls screen's behaviour: each action's two key buttons show their keys; pressing one (click,
/// Enter or the gamepad's A) waits for the next keyboard key and binds it there, swapping it with the slot
/// that held it, and saves the table. Escape, a click elsewhere, the gamepad's B or leaving the screen stops the
/// wait with nothing changed (so Escape itself is put back in a slot only by "Defaults"). "Defaults" puts the default keys back.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    public const string WaitingLabel = "Press a key";

    /// <summary>The key buttons, two per action, in the table's order.</summary>
    public Button[] Slots = [];

    private int _waiting = -1;
    private int _waitFrom;
    private int _shownVersion = -1;

    /// <summary>The slot waiting for a key, or -1.</summary>
    public int Waiting => _waiting;

    /// <summary>Starts waiting for the key of slot <paramref name="slot"/>, from the next frame on.</summary>
    public void BeginBind(int slot)
    {
        _waiting = slot;
        _waitFrom = Time.FrameCount + 1;
        Runtime.Input.Bindings.Capturing = true;
        Slots[slot].Label = WaitingLabel;
    }

    /// <summary>The "Defaults" button: the default keys, saved.</summary>
    public void FncDefaults()
    {
        StopWaiting();
        ControlBindings.UseDefaults(Runtime.Input.Bindings);
        ControlBindings.Save(Prefs, Runtime.Input.Bindings);
    }

    protected override void OnDisable() => StopWaiting();

    protected override void Update()
    {
        KeyBindings table = Runtime.Input.Bindings;
        if (_waiting >= 0 && Time.FrameCount >= _waitFrom)
        {
            Key key = Input.KeyboardKeyDown;
            if (key == Key.Escape)
            {
                // Escape calls the wait off, as every screen's back key would; it is bound by "Defaults" alone.
                StopWaiting();
            }
            else if (table.IsBindable(key))
            {
                table.Bind(_waiting / KeyBindings.SlotsPerAction, _waiting % KeyBindings.SlotsPerAction, key);
                ControlBindings.Save(Prefs, table);
                StopWaiting();
            }
            else if (Input.PointerPressed || Input.GetKeyDown(ActionTable.PadBack.Key))
            {
                StopWaiting();
            }
        }

        if (_shownVersion != table.Version && _waiting < 0)
        {
            _shownVersion = table.Version;
            for (int i = 0; i < Slots.Length && i / KeyBindings.SlotsPerAction < table.Count; i++)
            {
                Slots[i].Label = ControlBindings.KeyName(table.Get(i / KeyBindings.SlotsPerAction, i % KeyBindings.SlotsPerAction));
            }
        }
    }

    private void StopWaiting()
    {
        if (_waiting < 0)
        {
            return;
        }

        _waiting = -1;
        _shownVersion = -1;
        Runtime.Input.Bindings.Capturing = false;
    }
}
