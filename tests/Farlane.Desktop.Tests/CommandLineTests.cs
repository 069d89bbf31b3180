/*
 * Checks how the desktop program reads its command line, from the raw arguments to exit codes and
 * printed error lines. Most tests call CommandLine.TryParse directly and look at the options or at
 * the one-line error it hands back. Parsing also touches the disk, since it checks report paths
 * and makes the preferences folder, so several tests work in fresh temporary folders and look at
 * what is left there. The window size rules are tested as plain arithmetic, with no window opened.
 * Where the exact output or the environment matters, the game is started through GameProcess
 * instead.
 */
using Farlane.Desktop;
using Farlane.Desktop.Arguments;
using Farlane.Desktop.Window;

namespace Farlane.Desktop.Tests;

/// <summary>
/// Several rows rely on a Unix file system: /proc and /dev/null must exist, and /proc must refuse
/// new files and folders.
/// </summary>
public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // The folder has to exist already, because a report path in a missing folder is refused.
        string dir = Path.GetTempPath();
        // Mixes the two ways of giving a value, "--frames 120" and "--height=700"; "--seed=-7"
        // also shows that a negative number is read as a value. --screenshot is left out because
        // it cannot be combined with --headless.
        string[] args =
        {
            "--headless", "--frames", "120", "--seed=-7", "--autoplay", "--report", Path.Combine(dir, "r.json"),
            "--prefs", dir, "--width", "1200", "--height=700", "--fullscreen",
        };
        Assert.True(CommandLine.TryParse(args, out LaunchOptions o, out string? error), error);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Autoplay);
        Assert.Equal(Path.Combine(dir, "r.json"), o.Report);
        Assert.Equal(Path.GetFullPath(dir), o.PrefsFolder);
        Assert.Equal(1200, o.Width);
        Assert.Equal(700, o.Height);
        Assert.True(o.Fullscreen);
    }

    [Fact]
    public void DefaultsAreA1280By720WindowThatRunsUntilClosed()
    {
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), out LaunchOptions o, out _));
        Assert.False(o.Headless);
        // Null means no frame limit was given. Zero could not be mistaken for it, since --frames
        // starts at 1.
        Assert.Null(o.Frames);
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    /// <summary>
    /// Each expected text is only a part of the message. "--frames --headless" shows that a
    /// following option is not swallowed as the value, and "--prefs=" that an empty value counts as
    /// none. A repeat is refused in either form, as in "--seed=1 --headless --seed 2".
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames takes a whole number from 1")]
    [InlineData("--frames 0", "--frames takes a whole number from 1")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--seed 1.5", "--seed takes a whole number, not '1.5'")]
    [InlineData("--width 10", "--width takes a whole number from 1120")]
    [InlineData("--height 480", "--height takes a whole number from 630")]
    [InlineData("--report /no/such/folder/r.json", "the folder '/no/such/folder' does not exist")]
    [InlineData("--report /tmp", "is a folder")]
    [InlineData("--screenshot shot.jpg", "give a file name ending in .png")]
    [InlineData("--headless --screenshot shot.png", "cannot be combined with --headless")]
    [InlineData("--prefs=", "--prefs needs a value")]
    [InlineData("--headless=false", "--headless is a switch and takes no value, not 'false'")]
    [InlineData("--autoplay=yes --headless", "--autoplay is a switch and takes no value")]
    [InlineData("--frames 1 --frames 2", "--frames is given more than once")]
    [InlineData("--seed=1 --headless --seed 2", "--seed is given more than once")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--report /dev/null", "'/dev/null' is not a regular file")]
    [InlineData("--report /proc/r.json", "cannot write in the folder '/proc'")]
    [InlineData("--prefs /proc", "--prefs: cannot write in the folder '/proc'")]
    [InlineData("--prefs /proc/farlane", "--prefs: the folder '/proc/farlane' cannot be made")]
    public void BadOptionsGiveOneLineThatNamesTheProblem(string line, string expected)
    {
        // Splitting on single spaces means that no row can hold a value with a space in it.
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out string? error));
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>Files the game writes at exit are checked at the start: only a new name or a regular file, in a folder that takes files.</summary>
    [Fact]
    public void ReportAndPrefsPathsAreCheckedBeforeTheRun()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-cl").FullName;
        string existing = Path.Combine(dir, "old.json");
        // Left empty so that the last assertion can tell whether any of the checks wrote to it.
        File.WriteAllText(existing, "");
        string link = Path.Combine(dir, "link.json");
        // The link leads to a regular file that is accepted under its own name, so the refusal
        // below is due to the link alone.
        File.CreateSymbolicLink(link, existing);
        string newPrefs = Path.Combine(dir, "new", "prefs");

        Assert.True(CommandLine.TryParse(new[] { "--report", existing, "--prefs", newPrefs }, out LaunchOptions o, out string? error), error);
        Assert.Equal(existing, o.Report);
        // Parsing made the folder itself, including the missing parent "new".
        Assert.True(Directory.Exists(newPrefs));
        Assert.Empty(Directory.GetFileSystemEntries(newPrefs)); // the probe file is gone again

        Assert.False(CommandLine.TryParse(new[] { "--report", link }, out _, out error));
        Assert.Contains("is a symbolic link", error);
        Assert.False(CommandLine.TryParse(new[] { "--prefs", existing }, out _, out error));
        Assert.Contains($"'{existing}' is a file, not a folder", error);
        // By now the file has been named as a report, reached through a link and offered as a
        // preferences folder, and it is still empty.
        Assert.Equal("", File.ReadAllText(existing));
    }

    /// <summary>Someone asking for help gets it, whatever else is on the line.</summary>
    [Theory]
    [InlineData("--help --bogus")]
    [InlineData("--bogus --help")]
    [InlineData("--frames x -h")]
    [InlineData("--help --help")]
    public void HelpWinsOverEveryOtherError(string line)
    {
        // The error is passed as the assertion's message, so a failure shows what the parser
        // objected to.
        Assert.True(CommandLine.TryParse(line.Split(' '), out LaunchOptions o, out string? error), error);
        Assert.True(o.Help);
    }

    /// <summary>
    /// Each side is capped separately, without keeping the proportions: 16384x720 on a 1920x1080
    /// screen becomes 1920x720. A screen size of 0x0 sets no limit, so 4000x3000 stays as asked and
    /// gives no note.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720, false)]
    [InlineData(16384, 720, 1920, 1080, 1920, 720, true)]
    [InlineData(16384, 16384, 1280, 720, 1280, 720, true)]
    [InlineData(4000, 3000, 0, 0, 4000, 3000, false)]
    public void TheWindowIsKeptWithinTheScreen(int w, int h, int maxW, int maxH, int fitW, int fitH, bool noted)
    {
        Assert.Equal((fitW, fitH), WindowSize.Fit(w, h, maxW, maxH, "the screen", out string? note));
        Assert.Equal(noted, note != null);
        if (noted)
        {
            Assert.Equal($"a {w}x{h} window is larger than the screen ({maxW}x{maxH}); opening {fitW}x{fitH}", note);
        }
    }

    [Theory]
    // Large enough: left as it is.
    [InlineData(1280, 720, false, -1, -1)]
    [InlineData(1120, 630, false, -1, -1)]
    [InlineData(1120, 630, true, -1, -1)]
    // Too small without a window manager keeping to the hint: put back, each side to at least its minimum.
    [InlineData(700, 400, false, 1120, 630)]
    [InlineData(1600, 400, false, 1600, 630)]
    [InlineData(700, 900, false, 1120, 900)]
    [InlineData(1119, 630, false, 1120, 630)]
    // Still too small after it was put back once (a window manager that insists): left alone.
    [InlineData(700, 400, true, -1, -1)]
    public void AWindowResizedBelowItsMinimumIsPutBackOnce(int w, int h, bool putBackOnce, int backW, int backH)
    {
        (int, int)? expected = backW < 0 ? null : (backW, backH);
        // A backW of -1 in the rows stands for null, meaning the window is left alone, because
        // attribute arguments cannot hold a tuple.
        Assert.Equal(expected, WindowSize.PutBack(w, h, WindowSize.MinWidth, WindowSize.MinHeight, putBackOnce));
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        foreach (string option in new[] { "--help", "--headless", "--frames", "--seed", "--autoplay", "--screenshot", "--report", "--prefs", "--width", "--height", "--fullscreen" })
        {
            // The trailing space makes the whole name match, so a longer option that merely begins
            // the same way does not count.
            Assert.Contains(option + " ", CommandLine.Usage);
        }
    }

    /// <summary>
    /// Main runs inside the test process here, so every row must be one that ends at the help or at
    /// an error, before a game starts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--help", "--nope" }, 0)]
    [InlineData(new[] { "--nope" }, 2)]
    [InlineData(new[] { "--frames", "x" }, 2)]
    public void ExitCodes(string[] args, int code) => Assert.Equal(code, Program.Main(args));

    /// <summary>An option's value is shown escaped in its error line: a line break or a terminal escape can neither break the one line nor reach the terminal.</summary>
    [Theory]
    [InlineData("a\nb", "a\\nb")]
    [InlineData("\u001b[31mred", "\\x1b[31mred")]
    [InlineData("tab\there\r", "tab\\there\\r")]
    [InlineData("line\u2028sep\u0085", "line\\u2028sep\\x85")]
    [InlineData("plain été", "plain été")]
    public void ValuesInErrorLinesAreShownEscaped(string value, string shown)
    {
        // The escaping is checked alone first, then through the real program, whose output must
        // match to the last character.
        Assert.Equal(shown, CommandLine.Shown(value));
        (int code, string output) = GameProcess.Run(null, "--frames", value);
        Assert.Equal(2, code);
        Assert.Equal($"farlane: --frames takes a whole number from 1 to 2147483647, not '{shown}'\n", output);
    }

    /// <summary>A line refused for any reason makes nothing: the --prefs folder is made only for a good line.</summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames x")]
    [InlineData("--headless --screenshot x.png")]
    public void ARefusedLineMakesNoPrefsFolder(string rest)
    {
        // The parent exists and only "new" is missing, so nothing but the refused line keeps the
        // folder from being made.
        string dir = Path.Combine(Directory.CreateTempSubdirectory("farlane-cli").FullName, "new");
        // --prefs comes first, so a parser that made the folder while still reading would be
        // caught by the bad option after it.
        string[] args = new[] { "--prefs", dir }.Concat(rest.Split(' ')).ToArray();

        Assert.False(CommandLine.TryParse(args, out _, out _));
        Assert.False(Directory.Exists(dir));
        // The same folder is accepted once the bad part is gone, which shows that the rest of the
        // line caused the refusal.
        Assert.True(CommandLine.TryParse(new[] { "--prefs", dir }, out _, out string? error), error);
        Assert.True(Directory.Exists(dir));
    }

    /// <summary>A HOME that is no full path would put the progress wherever the game is started from: refused in one line, nothing made.</summary>
    [Fact]
    public void ARelativeHomeIsRefused()
    {
        // An empty starting folder, where a relative preferences path would leave its trace.
        string here = Directory.CreateTempSubdirectory("farlane-home").FullName;
        // With XDG_CONFIG_HOME null the path is built from HOME: "relhome" gives
        // "relhome/.config/farlane", as the message quotes.
        var environment = new Dictionary<string, string?> { ["HOME"] = "relhome", ["XDG_CONFIG_HOME"] = null };

        (int code, string output) = GameProcess.RunIn(here, environment, "--headless", "--frames", "1");

        Assert.Equal(2, code);
        Assert.Equal("farlane: the preferences folder would be 'relhome/.config/farlane', under whatever folder the game is started from, since HOME ('relhome') is no full path; choose another with --prefs DIR\n", output);
        Assert.Empty(Directory.GetFileSystemEntries(here));
    }
}
