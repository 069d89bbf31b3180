using Farlane.Headless.Online;

namespace Farlane.Server.Tests;

public class GameSideTests
{
    [Fact]
    public async Task SubmitSignsWithTheSaveFoldersKeyMadeAtFirstNeedAndPrintsTheVerdict()
    {
        await using TestServer server = await TestServer.StartAsync("sqlite");
        string prefs = Directory.CreateTempSubdirectory("farlane-submit-").FullName;
        try
        {
            string file = Path.Combine(prefs, "run.replay");
            File.WriteAllBytes(file, RecordedRuns.Daily);

            (int code, string line) = Submit(file, server.Client.BaseAddress!, prefs);
            Assert.Equal((0, $"accepted: place 1 on the daily/{RecordedRuns.Today} board (run 1)"), (code, line));
            string key = Path.Combine(prefs, PlayerIdentity.FileName);
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
            }

            // The same key the next time: the board still knows the player, and the run is a repeat.
            byte[] kept = File.ReadAllBytes(key);
            Assert.Equal((1, "refused: this run was sent already"), Submit(file, server.Client.BaseAddress!, prefs));
            Assert.Equal(kept, File.ReadAllBytes(key));
            Assert.Single((await server.RankedAsync()).Distinct());
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }

    [Fact]
    public void AnUnreachableServerIsOneLineAndExit1()
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-submit-").FullName;
        try
        {
            string file = Path.Combine(prefs, "run.replay");
            File.WriteAllBytes(file, RecordedRuns.Daily);
            // A port just closed: nothing listens there.
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();

            (int code, string line) = Submit(file, new Uri($"http://127.0.0.1:{port}"), prefs);
            Assert.Equal(1, code);
            Assert.StartsWith("unreachable: the server at", line);
            Assert.DoesNotContain('\n', line);
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }

    [Fact]
    public void ADamagedKeyFileIsKeptAsideAndANewKeyMade()
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-key-").FullName;
        try
        {
            string key = Path.Combine(prefs, PlayerIdentity.FileName);
            File.WriteAllText(key, "-----BEGIN PRIVATE KEY-----\nbroken\n-----END PRIVATE KEY-----\n");
            using (PlayerIdentity made = PlayerIdentity.LoadOrCreate(prefs, out string? warning))
            {
                Assert.Contains("is kept as", warning);
                Assert.Single(Directory.GetFiles(prefs, PlayerIdentity.FileName + ".broken-*"));
                using PlayerIdentity again = PlayerIdentity.LoadOrCreate(prefs, out warning);
                Assert.Null(warning);
                Assert.Equal(made.PublicKey, again.PublicKey);
            }
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }

    private static (int Code, string Line) Submit(string file, Uri server, string prefs)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = SubmitCommand.Run(file, server, prefs, output, errors);
        return (code, (output.ToString() + errors).Trim());
    }
}
