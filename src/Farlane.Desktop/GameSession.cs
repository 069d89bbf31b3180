using Farlane.Content;
using Farlane.Engine;

namespace Farlane.Desktop;

/// <summary>One game as the command line asked for it: the runtime with its scenes loaded, the report, the autopilot.</summary>
public sealed class GameSession
{
    public GameSession(LaunchOptions options, IInputSource? input, ISoundDevice? sound, TextWriter? console)
    {
        Options = options;
        Runtime = new Runtime(new RuntimeOptions
        {
            PrefsFolder = options.PrefsFolder ?? PreferenceStore.DefaultFolder(),
            Seed = options.Seed ?? Environment.TickCount,
            Input = input,
            Sound = sound,
            // Attached before the preferences load, so a warning about a damaged file reaches the player.
            LogSink = console == null ? null : e => console.WriteLine($"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}"),
        });

        if (options.Autoplay)
        {
            Runtime.Input.Source = GameContent.Autoplay(Runtime, input, options.Seed ?? 1);
        }

        GameContent.Register(Runtime);
        Runtime.LoadNow(0);
    }

    public LaunchOptions Options { get; }

    public Runtime Runtime { get; }

    public RunReporter Reporter { get; } = new();

    public int FramesRun { get; private set; }

    /// <summary>Whether the frame budget of --frames is spent or the game asked to quit.</summary>
    public bool Finished => Runtime.App.QuitRequested || (Options.Frames is int n && FramesRun >= n);

    public void Frame(float realDelta)
    {
        Runtime.Frame(realDelta);
        FramesRun++;
        Reporter.Observe(Runtime);
    }

    /// <summary>
    /// End of the session: waits for the preference writer to put the newest values on the disk (a bounded
    /// wait) and writes the report if one was asked for. Returns false if a file could not be written.
    /// </summary>
    public bool Finish(TextWriter errors)
    {
        bool ok = true;

        // Quitting ends the run in progress: its coins are credited and its best values kept before the last save.
        Farlane.Content.Scenes.GameScene.EndRun(Runtime);

        PreferenceStore prefs = Runtime.Prefs;
        switch (prefs.Flush(PreferenceStore.ExitWait))
        {
            case FlushResult.Failed:
                errors.WriteLine($"farlane: could not save the preferences to {prefs.FilePath}: {prefs.LastSaveError}; the file keeps the last state that was saved");
                ok = false;
                break;
            case FlushResult.TimedOut:
                errors.WriteLine($"farlane: the disk did not finish saving the preferences to {prefs.FilePath} within {PreferenceStore.ExitWait.TotalSeconds:0} s; the file keeps the last state that was saved");
                ok = false;
                break;
        }

        if (Options.Report != null)
        {
            // Checked again: what stands at the path may have changed during the run.
            string? refused = PathCheck.OutputFile("--report", Options.Report, Options.Report);
            if (refused != null)
            {
                errors.WriteLine($"farlane: the report was not written: {refused}");
                ok = false;
            }
            else
            {
                try
                {
                    ReportWriter.Write(Reporter.Build(Runtime, FramesRun), Options.Report);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors.WriteLine($"farlane: could not write the report '{Options.Report}': {e.Message}");
                    ok = false;
                }
            }
        }

        return ok;
    }
}
