using Farlane.Engine;

namespace Farlane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out LaunchOptions options, out string? error))
        {
            Console.Error.WriteLine($"farlane: {error}");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // A replay plays on preferences in memory; it needs no folder of its own.
        if (options.PrefsFolder == null && options.Replay == null)
        {
            // The default folder gets the same check as --prefs: progress that cannot be saved is found now.
            error = PathCheck.PrefsFolder("the preferences folder", PreferenceStore.DefaultFolder());
            if (error != null)
            {
                Console.Error.WriteLine($"farlane: {error}; choose another with --prefs DIR");
                return 2;
            }
        }

        if (options.SubmitFile != null && options.Server != null)
        {
            return Headless.Online.SubmitCommand.Run(options.SubmitFile, options.Server, options.PrefsFolder ?? PreferenceStore.DefaultFolder(), Console.Out, Console.Error);
        }

        using var signals = new ExitSignals();
        return options.Headless ? RunHeadless(options, signals) : RunWindowed(options, signals);
    }

    private static int RunWindowed(LaunchOptions options, ExitSignals signals)
    {
        using var host = new DesktopHost(options, Console.Out, Console.Error) { Signals = signals };
        return host.Run();
    }

    /// <summary>The same game loop with no window and no sound, at a fixed 1/60 s a frame, until the frame budget, a quit or a signal.</summary>
    public static int RunHeadless(LaunchOptions options, ExitSignals signals)
    {
        var session = new GameSession(options, input: null, sound: null, Console.Out);
        while (!session.Finished && signals.Received == 0)
        {
            session.Frame(1f / 60f);
        }

        return signals.ExitCode(session.Finish(Console.Error));
    }
}
