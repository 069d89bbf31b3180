using Farlane.Engine;
using Farlane.Game.Saves;

namespace Farlane.Game.Controls;

/// <summary>
/// The key bindings of the actions the player can bind (<see cref="ActionTable"/>'s bindable rows, each with
/// two keys; the arrows and WASD both steer; Enter and Space confirm; Escape and Backspace go back; P and Tab
/// pause), and how the table is kept: "Bind.Left", "Bind.Left.2" and so on hold the number of each slot's key, 0 or missing for the
/// default. A saved table that names an unknown key or one key twice is not used (the defaults are, with a
/// warning) and stays as saved until the player binds a key.
/// </summary>
public static class ControlBindings
{
    public const string UnusableWarning = "Key bindings: the saved keys are unknown or bound twice; the default keys are used";

    /// <summary>A saved key no slot may hold any more (one the host keeps, as the window's F11, once could be bound) gives way to that slot's default.</summary>
    public const string SlotDefaultWarning = "Key bindings: a saved key cannot be bound; its slot has its default key, the others are kept";

    /// <summary>The bindable actions' names (<see cref="ActionTable.Bindable"/>), as the controls screen shows them and their preference keys carry them.</summary>
    public static readonly string[] Names = ActionTable.Bindable.Select(a => a.Name).ToArray();

    /// <summary>The key the game reads for each action, in the order of <see cref="Names"/>.</summary>
    public static readonly Key[] Actions = ActionTable.Bindable.Select(a => a.Key).ToArray();

    /// <summary>Each action's two keys by default, the actions in the order of <see cref="Names"/>.</summary>
    public static readonly Key[] Defaults = ActionTable.Bindable.SelectMany(a => new[] { a.First, a.Second }).ToArray();

    /// <summary>
    /// Puts the saved table, or the defaults where none is saved, into <paramref name="into"/>. The saved keys
    /// stay as saved either way: only a rebind writes them again.
    /// </summary>
    public static void Load(PreferenceStore prefs, KeyBindings into, LogWriter log)
    {
        var slots = new Key[Defaults.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            int saved = Pref(i).Read(prefs);
            slots[i] = saved == 0 ? Defaults[i] : (Key)saved;
        }

        if (into.TrySet(Actions, slots))
        {
            return;
        }

        // The player's other keys are kept where only some slots hold keys no slot may hold.
        bool replaced = false;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!into.IsBindable(slots[i]))
            {
                slots[i] = Defaults[i];
                replaced = true;
            }
        }

        if (replaced && into.TrySet(Actions, slots))
        {
            log.Warning(SlotDefaultWarning);
            return;
        }

        log.Warning(UnusableWarning);
        UseDefaults(into);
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

    /// <summary>What a hint calls the four moves while Left, Right, Jump and Slide have the arrow keys first.</summary>
    public const string ArrowsWord = "Arrows";

    /// <summary>
    /// A hint's keyboard wording with the player's keys in it: an action's name in braces ("{Pause}") becomes
    /// the name of that action's first key, and "{Moves}" becomes <see cref="ArrowsWord"/> while the four moves
    /// have the arrow keys first, else their four first keys ("Q/E/W/S"). The rest of the text stays as written.
    /// </summary>
    public static string Fill(string template, KeyBindings table)
    {
        if (!template.Contains('{'))
        {
            return template;
        }

        var text = new System.Text.StringBuilder(template.Length + 16);
        int at = 0;
        while (at < template.Length)
        {
            int open = template.IndexOf('{', at);
            int close = open < 0 ? -1 : template.IndexOf('}', open);
            if (close < 0)
            {
                text.Append(template, at, template.Length - at);
                break;
            }

            text.Append(template, at, open - at);
            string name = template.Substring(open + 1, close - open - 1);
            text.Append(name == MovesToken ? Moves(table) : Array.IndexOf(Names, name) is int a and >= 0 ? KeyName(FirstKey(table, a)) : "{" + name + "}");
            at = close + 1;
        }

        return text.ToString();
    }

    private const string MovesToken = "Moves";

    /// <summary>The moves' actions in the order a hint names their keys: left, right, jump, slide.</summary>
    private static readonly int[] MoveActions = new[] { ActionTable.Left, ActionTable.Right, ActionTable.Jump, ActionTable.Slide }
        .Select(a => Array.IndexOf(Names, a.Name)).ToArray();

    private static string Moves(KeyBindings table)
    {
        bool arrows = true;
        foreach (int a in MoveActions)
        {
            arrows &= FirstKey(table, a) == Actions[a];
        }

        return arrows ? ArrowsWord : string.Join("/", MoveActions.Select(a => KeyName(FirstKey(table, a))));
    }

    /// <summary>An action's first key; the default one while the table holds none (as before the keys are read).</summary>
    private static Key FirstKey(KeyBindings table, int action) =>
        action < table.Count ? table.Get(action, 0) : Defaults[action * KeyBindings.SlotsPerAction];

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
