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
        });
        if (console != null)
        {
            Runtime.Log.Sink = e => console.WriteLine($"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}");
        }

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

    /// <summary>End of the session: saves the preferences and writes the report if one was asked for. Returns false if a file could not be written.</summary>
    public bool Finish(TextWriter errors)
    {
        bool ok = true;
        try
        {
            Runtime.Prefs.SaveIfDirty();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"farlane: could not save the preferences: {e.Message}");
            ok = false;
        }

        if (Options.Report != null)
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

        return ok;
    }
}
