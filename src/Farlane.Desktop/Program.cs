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

        return options.Headless ? RunHeadless(options) : RunWindowed(options);
    }

    private static int RunWindowed(LaunchOptions options)
    {
        using var host = new DesktopHost(options, Console.Out, Console.Error);
        return host.Run();
    }

    /// <summary>The same game loop with no window and no sound, at a fixed 1/60 s a frame; Ctrl+C ends it cleanly.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        var session = new GameSession(options, input: null, sound: null, Console.Out);
        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            interrupted = true;
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            while (!session.Finished && !Volatile.Read(ref interrupted))
            {
                session.Frame(1f / 60f);
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }

        return session.Finish(Console.Error) ? 0 : 1;
    }
}
