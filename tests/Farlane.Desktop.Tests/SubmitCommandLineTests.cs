/*
 * Pins how CommandLine.TryParse treats --submit and --server: unusable input gives false and one
 * exact message, usable input gives true and filled LaunchOptions.
 */
using Farlane.Desktop.Arguments;

namespace Farlane.Desktop.Tests;

public class SubmitCommandLineTests
{
    /// <summary>
    /// A scheme other than http or https, a host and port with no scheme, and a query string are
    /// each refused as a server address.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--submit", "run.replay" }, "--submit needs the board server: add --server URL")]
    [InlineData(new[] { "--submit", "run.replay", "--server", "ftp://host" }, "--server: 'ftp://host' is not a server address (http://host:port or https://host)")]
    [InlineData(new[] { "--server", "127.0.0.1:5080" }, "--server: '127.0.0.1:5080' is not a server address (http://host:port or https://host)")]
    [InlineData(new[] { "--server", "http://a/?x=1" }, "--server: 'http://a/?x=1' is not a server address (http://host:port or https://host)")]
    public void ASubmitWithoutAUsableServerIsOneLine(string[] args, string error)
    {
        Assert.False(CommandLine.TryParse(args, out _, out string? said));
        Assert.Equal(error, said);
    }

    [Fact]
    public void SubmitAndServerAreReadAsGiven()
    {
        Assert.True(CommandLine.TryParse(["--submit", "run.replay", "--server=http://127.0.0.1:5080"], out LaunchOptions o, out string? error), error);
        // The relative path is expected in full, resolved against the current directory; the
        // address below ends in a slash because Uri gives an empty http path as /.
        Assert.Equal(Path.GetFullPath("run.replay"), o.SubmitFile);
        Assert.Equal(new Uri("http://127.0.0.1:5080/"), o.Server);
        // The game alone may name a server: its Online setting uses it.
        Assert.True(CommandLine.TryParse(["--server", "https://boards.example"], out o, out error), error);
        Assert.Null(o.SubmitFile);
    }
}
