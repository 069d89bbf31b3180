using Farlane.Desktop.Arguments;
using Farlane.Desktop.Checks;
using Farlane.Desktop.Host;
using Farlane.Engine;

namespace Farlane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // First of all: a SIGTERM that came before the handlers would end the game at once, without its
        // report; from here on any signal only asks the game loop to finish.
        using var signals = new ExitSignals();
        if (!CommandLine.TryParse(args, out LaunchOptions options, out string? error))
        {
            Console.Error.WriteLine($"farlane: {CommandLine.Shown(error)}");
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
            string folder = PreferenceStore.DefaultFolder();
            error = Path.IsPathFullyQualified(folder)
                ? PathCheck.PrefsFolder("the preferences folder", folder)
                : $"the preferences folder would be '{folder}', under whatever folder the game is started from, since HOME ('{Environment.GetEnvironmentVariable("HOME")}') is no full path";
            if (error != null)
            {
                Console.Error.WriteLine($"farlane: {CommandLine.Shown(error)}; choose another with --prefs DIR");
                return 2;
            }
        }

        // Sending a kept run touches only its file and the folder's key: it needs no hold on the folder.
        if (options.SubmitFile != null && options.Server != null)
        {
            return Headless.Online.SubmitCommand.Run(options.SubmitFile, options.Server, options.PrefsFolder ?? PreferenceStore.DefaultFolder(), Console.Out, Console.Error);
        }

        // One copy at a time owns the save folder; a replay touches no saved file and needs none.
        SaveFolderLock? owned = null;
        if (options.Replay == null)
        {
            owned = SaveFolderLock.Take(options.PrefsFolder ?? PreferenceStore.DefaultFolder(), out error);
            if (owned == null)
            {
                Console.Error.WriteLine($"farlane: {CommandLine.Shown(error)}");
                if (!options.Headless)
                {
                    // Started from the desktop's menu there is no terminal to read the line in.
                    NoticeWindow.Show(CommandLine.Shown(error), options, signals);
                }

                return 2;
            }
        }

        using (owned)
        {
            return options.Headless ? RunHeadless(options, signals) : RunWindowed(options, signals);
        }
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

        bool saved = session.Finish(Console.Error);
        // A replay refused at its start is bad input, as one refused on the command line.
        return session.StartError != null ? 2 : signals.ExitCode(saved);
    }
}
