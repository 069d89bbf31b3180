using Farlane.Engine;
using Farlane.Game.Store;

namespace Farlane.Content.Screens;

/// <summary>
/// The actions the player can bind to keyboard keys, each with two keys, the defaults (the arrows and WASD
/// both steer; Enter and Space confirm; Escape and Backspace go back; P and Tab pause), and how the table is
/// kept: "Bind.Left", "Bind.Left.2" and so on hold the number of each slot's key, 0 or missing for the
/// default. A saved table that names an unknown key or one key twice is not used (the defaults are, with a
/// warning) and stays as saved until the player binds a key.
/// </summary>
public static class ControlBindings
{
    public const string UnusableWarning = "Key bindings: the saved keys are unknown or bound twice; the default keys are used";

    /// <summary>The actions' names, as the controls screen shows them and their preference keys carry them.</summary>
    public static readonly string[] Names = ["Left", "Right", "Jump", "Slide", "Pause", "Back", "Confirm"];

    /// <summary>The key the game reads for each action, in the order of <see cref="Names"/>.</summary>
    public static readonly Key[] Actions = [Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow, Key.P, Key.Escape, Key.Enter];

    /// <summary>Each action's two keys by default, the actions in the order of <see cref="Names"/>.</summary>
    public static readonly Key[] Defaults =
    [
        Key.LeftArrow, Key.A,
        Key.RightArrow, Key.D,
        Key.UpArrow, Key.W,
        Key.DownArrow, Key.S,
        Key.P, Key.Tab,
        Key.Escape, Key.Backspace,
        Key.Enter, Key.Space,
    ];

    /// <summary>Puts the saved table, or the defaults where none is saved, into <paramref name="into"/>.</summary>
    public static void Load(PreferenceStore prefs, KeyBindings into, LogWriter log)
    {
        var slots = new Key[Defaults.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            int saved = Pref(i).Read(prefs);
            slots[i] = saved == 0 ? Defaults[i] : (Key)saved;
        }

        if (!into.TrySet(Actions, slots))
        {
            log.Warning(UnusableWarning);
            UseDefaults(into);
        }
    }

    /// <summary>Writes every slot of the table, so the saved table is always whole.</summary>
    public static void Save(PreferenceStore prefs, KeyBindings table)
    {
        for (int a = 0; a < table.Count; a++)
        {
            for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
            {
                Pref(a * KeyBindings.SlotsPerAction + s).Write(prefs, (int)table.Get(a, s));
            }
        }
    }

    public static void UseDefaults(KeyBindings table) => table.TrySet(Actions, Defaults);

    /// <summary>A key's name as the controls screen shows it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Grave => "`",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    private static IntPref Pref(int slot) => PrefKeys.Binding(Names[slot / KeyBindings.SlotsPerAction], slot % KeyBindings.SlotsPerAction);
}
