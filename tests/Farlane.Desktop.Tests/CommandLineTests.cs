using Farlane.Desktop;

namespace Farlane.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        string dir = Path.GetTempPath();
        string[] args =
        {
            "--headless", "--frames", "120", "--seed=-7", "--autoplay", "--report", Path.Combine(dir, "r.json"),
            "--prefs", dir, "--width", "800", "--height=600", "--fullscreen",
        };
        Assert.True(CommandLine.TryParse(args, out LaunchOptions o, out string? error), error);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Autoplay);
        Assert.Equal(Path.Combine(dir, "r.json"), o.Report);
        Assert.Equal(Path.GetFullPath(dir), o.PrefsFolder);
        Assert.Equal(800, o.Width);
        Assert.Equal(600, o.Height);
        Assert.True(o.Fullscreen);
    }

    [Fact]
    public void Defaults_are_a_1280_by_720_window_that_runs_until_closed()
    {
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), out LaunchOptions o, out _));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames takes a whole number from 1")]
    [InlineData("--frames 0", "--frames takes a whole number from 1")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--seed 1.5", "--seed takes a whole number, not '1.5'")]
    [InlineData("--width 10", "--width takes a whole number from 320")]
    [InlineData("--report /no/such/folder/r.json", "the folder '/no/such/folder' does not exist")]
    [InlineData("--report /tmp", "is a folder")]
    [InlineData("--screenshot shot.jpg", "give a file name ending in .png")]
    [InlineData("--headless --screenshot shot.png", "cannot be combined with --headless")]
    [InlineData("--prefs=", "--prefs needs a value")]
    public void Bad_options_give_one_line_that_names_the_problem(string line, string expected)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out string? error));
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        foreach (string option in new[] { "--help", "--headless", "--frames", "--seed", "--autoplay", "--screenshot", "--report", "--prefs", "--width", "--height", "--fullscreen" })
        {
            Assert.Contains(option + " ", CommandLine.Usage);
        }
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--nope" }, 2)]
    [InlineData(new[] { "--frames", "x" }, 2)]
    public void Exit_codes(string[] args, int code) => Assert.Equal(code, Program.Main(args));
}
