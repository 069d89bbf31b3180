/*
 * Turns the argument list into a LaunchOptions, stopping at the first fault with a one-line reason
 * and false. TryParse looks for a help request, then walks the arguments left to right, splitting
 * name=value and sending each name to its case. Value fetches an option's text, and Int and
 * FilePath build on it with a range test or an output path check. These helpers share the loop
 * index by reference, so a value taken from the next argument is not read again as an option.
 * Rules that join several options wait until the loop is over.
 */
using System.Globalization;
using Farlane.Desktop.Window;

namespace Farlane.Desktop.Arguments;

/// <summary>Reads the command line. A bad option gives one line of error, never a half-started game.</summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text, not built from the switch in TryParse: a new option or a changed default has to
    /// be written here as well.
    /// </summary>
    public const string Usage = """
        Usage: farlane [options]

          --help             show this help and exit
          --headless         run without a window or sound, at a fixed 1/60 s frame time
          --frames N         quit after N frames
          --seed N           seed the game's random numbers (a whole number)
          --autoplay         let the game play by itself (starts a run)
          --screenshot FILE  save the last frame as a PNG (needs the window)
          --report FILE      write a JSON summary of the session at exit
          --prefs DIR        keep the saved settings and progress in DIR
          --width N          window width in pixels (default 1280)
          --height N         window height in pixels (default 720)
          --fullscreen       start in fullscreen
          --replay FILE      play a recorded run back (with --headless --report: check it)
          --submit FILE      send a kept replay to the board server --server names, signed with
                             the save folder's key; prints accepted, verified or refused: reason
          --server URL       the board server (http://host:port) for --submit, and the one the
                             game's Online setting uses (kept in the save folder)

        Each option may be given once. Values follow the option or an '=' (--frames 60, --frames=60);
        switches take no value. --help wins over everything else on the line.
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says why in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        // Filled in as the options are read, so after a false return it may hold the part of the
        // line before the fault; use it only on true.
        options = new LaunchOptions();
        error = null;
        // Help wins: someone asking how to use the game is shown, not told off for a typo next to it.
        foreach (string a in args)
        {
            // The scan ignores position, so a help flag standing where another option's value
            // belongs counts too.
            if (a is "--help" or "-h")
            {
                options.Help = true;
                return true;
            }
        }

        // Holds names without their values, so --frames 60 --frames=60 is caught as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a;
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first '=' only, so a value may contain more of them: --frames=60 has
            // eq = 8 and gives --frames and 60. With eq = 2 the name would be empty, so --=x stays
            // whole and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = a[..eq];
                inline = a[(eq + 1)..];
            }

            if (name.StartsWith("--", StringComparison.Ordinal) && !seen.Add(name))
            {
                error = $"{name} is given more than once; give it once";
                return false;
            }

            switch (name)
            {
                case "--headless":
                case "--autoplay":
                case "--fullscreen":
                    // Tests for null, not for empty text, so --headless= is refused as well.
                    if (inline != null)
                    {
                        error = $"{name} is a switch and takes no value, not '{inline}'; leave it out, or give it alone";
                        return false;
                    }

                    // The three switches share this case; |= sets the one that was named and keeps
                    // what earlier ones set.
                    options.Headless |= name == "--headless";
                    options.Autoplay |= name == "--autoplay";
                    options.Fullscreen |= name == "--fullscreen";
                    break;
                case "--frames":
                    // Starts at 1, so --frames 0 is an error and not a run without frames.
                    if (!Int(name, ref i, inline, args, 1, int.MaxValue, out int frames, out error))
                    {
                        return false;
                    }

                    options.Frames = frames;
                    break;
                case "--seed":
                    // The full int range is allowed, negatives included; Int words its error
                    // without a range for this minimum.
                    if (!Int(name, ref i, inline, args, int.MinValue, int.MaxValue, out int seed, out error))
                    {
                        return false;
                    }

                    options.Seed = seed;
                    break;
                case "--width":
                    if (!Int(name, ref i, inline, args, WindowSize.MinWidth, 16384, out int w, out error))
                    {
                        return false;
                    }

                    options.Width = w;
                    break;
                case "--height":
                    if (!Int(name, ref i, inline, args, WindowSize.MinHeight, 16384, out int h, out error))
                    {
                        return false;
                    }

                    options.Height = h;
                    break;
                case "--screenshot":
                    if (!FilePath(name, ref i, inline, args, out string? shot, out error))
                    {
                        return false;
                    }

                    options.Screenshot = shot;
                    break;
                case "--report":
                    if (!FilePath(name, ref i, inline, args, out string? report, out error))
                    {
                        return false;
                    }

                    options.Report = report;
                    break;
                case "--prefs":
                    if (!Value(name, ref i, inline, args, out string? dir, out error))
                    {
                        return false;
                    }

                    // Checked (and made) only once the whole line is known to be good.
                    options.PrefsFolder = Path.GetFullPath(dir);
                    break;
                case "--replay":
                    if (!Value(name, ref i, inline, args, out string file, out error))
                    {
                        return false;
                    }

                    options.ReplayFile = file;
                    // Loaded during parsing, so an unreadable replay ends the start here. Load
                    // gives null with its reason in error, which is passed on as it stands.
                    options.Replay = Engine.Replay.Load(Path.GetFullPath(file), out error);
                    if (options.Replay == null)
                    {
                        return false;
                    }

                    // Read through now: a replay that would stop part way is refused, not played partly.
                    if (options.Replay.CheckFrames() is string damaged)
                    {
                        error = $"the replay '{Path.GetFullPath(file)}' {damaged}";
                        // Cleared so that the refused replay does not stay in the options handed
                        // back; the rules check below does the same.
                        options.Replay = null;
                        return false;
                    }

                    // The engine plays any rules; the game plays its own only, so an older road is refused here.
                    if (Game.Common.GameRules.Refusal(options.Replay) is string refused)
                    {
                        error = $"the replay '{Path.GetFullPath(file)}' {refused}";
                        options.Replay = null;
                        return false;
                    }

                    break;
                case "--submit":
                    if (!Value(name, ref i, inline, args, out string sent, out error))
                    {
                        return false;
                    }

                    // Only made absolute here; this method does not open the file.
                    options.SubmitFile = Path.GetFullPath(sent);
                    break;
                case "--server":
                    if (!Value(name, ref i, inline, args, out string server, out error))
                    {
                        return false;
                    }

                    options.Server = Headless.Online.BoardClient.ParseServer(server, out error);
                    if (options.Server == null)
                    {
                        // ParseServer's reason does not come with the option's name from here, so
                        // it is put in front.
                        error = $"--server: {error}";
                        return false;
                    }

                    break;
                default:
                    // Uses the whole argument, so --foo=3 is shown as typed. A word after a switch
                    // also lands here: in --headless 5 the 5 is an unexpected argument.
                    error = a.StartsWith('-') ? $"unknown option '{a}' (see --help)" : $"unexpected argument '{a}' (see --help)";
                    return false;
            }
        }

        // Tested after the loop, so the result does not depend on which option came first.
        if (options.Headless && options.Screenshot != null)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return false;
        }

        // With both --autoplay and --seed on the line, the message names --autoplay alone.
        if (options.Replay != null && (options.Autoplay || options.Seed != null))
        {
            error = $"--replay plays the run with its own seed and input; it cannot be combined with {(options.Autoplay ? "--autoplay" : "--seed")}";
            return false;
        }

        if (options.Replay != null && options.PrefsFolder != null)
        {
            error = "--replay plays on preferences in memory and touches no saved file; it cannot be combined with --prefs";
            return false;
        }

        // The rule runs one way: --server without --submit is accepted, since the game's Online
        // setting uses it too.
        if (options.SubmitFile != null && options.Server == null)
        {
            error = "--submit needs the board server: add --server URL";
            return false;
        }

        // Compares without regard to case, so shot.PNG passes; the message shows the full path,
        // not the text as typed.
        if (options.Screenshot != null && !options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"--screenshot writes a PNG; give a file name ending in .png, not '{options.Screenshot}'";
            return false;
        }

        // Last: it makes the folder when it is missing, which a line refused for another reason must not do.
        if (options.PrefsFolder != null && PathCheck.PrefsFolder("--prefs", options.PrefsFolder) is string bad)
        {
            // PathCheck's answer is already the complete error line; null from it means the folder
            // is accepted.
            error = bad;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Text from outside (an option's value, a path) as an error line shows it: control characters, line
    /// breaks and escape sequences written as escapes, so a value can neither break the one line nor drive
    /// the terminal.
    /// </summary>
    public static string Shown(string? text)
    {
        if (text == null)
        {
            return "";
        }

        var shown = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n':
                    shown.Append("\\n");
                    break;
                case '\r':
                    shown.Append("\\r");
                    break;
                case '\t':
                    shown.Append("\\t");
                    break;
                default:
                    // IsControl covers escape, delete and the range 0x80 to 0x9F, but not the
                    // Unicode line and paragraph separators, so those two are named.
                    if (char.IsControl(c) || c is '\u2028' or '\u2029')
                    {
                        // Two hex digits are enough for the control characters, so escape (27)
                        // becomes \x1b; the four-digit form serves the two separators.
                        shown.Append(c <= 0xFF ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}");
                    }
                    else
                    {
                        shown.Append(c);
                    }

                    break;
            }
        }

        // For display only: a backslash in the text is not doubled, so the result cannot be turned
        // back with certainty.
        return shown.ToString();
    }

    /// <summary>
    /// Takes the text after '=' if there was one, otherwise the next argument unless it starts with
    /// two dashes. A single dash is let through so that --seed -5 works; a value that begins with
    /// two dashes has to be given with '='.
    /// </summary>
    private static bool Value(string name, ref int i, string? inline, IReadOnlyList<string> args, out string value, out string? error)
    {
        error = null;
        if (inline != null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // Moves the caller's index onto the value; the loop's own i++ then steps to the next
            // option.
            value = args[++i];
        }
        else
        {
            value = "";
            error = $"{name} needs a value (see --help)";
            return false;
        }

        // Catches --prefs= and an empty quoted argument, which both branches above let through.
        if (value.Length == 0)
        {
            error = $"{name} needs a value (see --help)";
            return false;
        }

        return true;
    }

    /// <summary>
    /// On false, result may still hold a number outside the range, so callers copy it only on true.
    /// </summary>
    private static bool Int(string name, ref int i, string? inline, IReadOnlyList<string> args, int min, int max, out int result, out string? error)
    {
        result = 0;
        if (!Value(name, ref i, inline, args, out string text, out error))
        {
            return false;
        }

        // Allows a sign and digits, but no spaces, separators or decimals, and reads them alike in
        // every locale. A number too big for int fails to parse and gets the same message as one
        // out of range.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result) || result < min || result > max)
        {
            error = min == int.MinValue
                ? $"{name} takes a whole number, not '{text}'"
                : $"{name} takes a whole number from {min} to {max}, not '{text}'";
            return false;
        }

        return true;
    }

    /// <summary>A file to write at exit: checked now, so a long run does not end in a lost result.</summary>
    private static bool FilePath(string name, ref int i, string? inline, IReadOnlyList<string> args, out string? path, out string? error)
    {
        // Stays null until the check has passed, so a refused path does not reach the caller.
        path = null;
        if (!Value(name, ref i, inline, args, out string text, out error))
        {
            return false;
        }

        // Made absolute now, so a later change of the working directory cannot move the output.
        // The check receives the typed text as well as the full path.
        string full = Path.GetFullPath(text);
        error = PathCheck.OutputFile(name, text, full);
        if (error != null)
        {
            return false;
        }

        path = full;
        return true;
    }
}
