using Farlane.Desktop.Audio;
using Farlane.Desktop.Checks;
using Farlane.Desktop.Input;
using Farlane.Desktop.Rendering;
using Farlane.Desktop.Replays;
using Farlane.Desktop.Ui;
using Farlane.Desktop.Window;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Desktop.Host;

/// <summary>The game in a window: the frame loop, world and interface drawing, fullscreen, screenshot.</summary>
public sealed unsafe class DesktopHost : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly TextWriter _errors;
    private RaylibSoundDevice? _sound;
    private WorldShader? _shader;
    private WorldRenderer? _world;
    private UiFont? _font;
    private UiRenderer? _ui;
    private bool _windowOpen;
    private int _appliedFps = -1;
    private bool _hadFocus = true;

    // The size the window was last put back to after a resize below its minimum, or null since one at or above it.
    private (int Width, int Height)? _putBackTo;
    private ScreenAwake? _awake;
    private RaylibInput? _input;
    private Headless.Online.OnlinePlay? _online;
    private int _meshesBeforeWatch;
    private ReplayBand? _band;
    private bool _shotTaken;
    private bool _multisampledWindow = true;
    private MultisampledPicture? _picture;
    private bool _pictureRefused;
    private readonly FramePacer _pacer = new();
    private readonly IdleCollection _idleCollection = new();
    private int _fullFps;

    /// <summary>Time a frame may spend uploading the meshes of a scene built in the background.</summary>
    public static readonly TimeSpan UploadAheadBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>Logged once the first frame is on the screen.</summary>
    public const string FirstFrameMessage = "first frame drawn";

    public DesktopHost(LaunchOptions options, TextWriter console, TextWriter errors)
    {
        _options = options;
        _errors = errors;
        Console = console;
    }

    public TextWriter Console { get; }

    /// <summary>The player's game.</summary>
    public GameSession? Session { get; private set; }

    /// <summary>The player's game and a replay watched from the Runs panel, and the keys between them.</summary>
    public ReplayWatch? Watch { get; private set; }

    /// <summary>SIGINT, SIGTERM and SIGHUP end the loop as closing the window does; null handles none.</summary>
    public ExitSignals? Signals { get; init; }

    public WorldRenderer? World => _world;

    public UiRenderer? Interface => _ui;

    /// <summary>Opens the window and runs until the player closes it, the game quits or the frame budget is spent. Returns the exit code.</summary>
    public int Run()
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            _errors.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        // The probe's connection is held until the window is open, so the server cannot close down between them.
        using (DisplayCheck.Connection? probe = DisplayCheck.Hold(display, out int screenWidth, out int screenHeight, out string? displayError))
        {
            if (probe == null)
            {
                _errors.WriteLine($"farlane: {displayError}");
                return 2;
            }

            FitWindow(screenWidth, screenHeight, "the screen");

            try
            {
                Open();
            }
            catch (RendererException e)
            {
                _errors.WriteLine($"farlane: {e.Message}");
                return 1;
            }
        }

        ReplayWatch watch = Watch!;
        while (!watch.Finished && (Signals?.Received ?? 0) == 0)
        {
            if (Raylib.WindowShouldClose())
            {
                break;
            }

            RunFrame();
        }

        int code = 0;
        GameSession session = Session!;
        if (_options.Screenshot != null && !_shotTaken)
        {
            // Closed before the last frame: the screenshot is of the frame on screen now.
            Raylib.BeginDrawing();
            DrawFrame(watch.Current.Runtime);
            _shotTaken = SaveScreenshot(_options.Screenshot);
            Raylib.EndDrawing();
        }

        if (_options.Screenshot != null && !_shotTaken)
        {
            code = 1;
        }

        // A replay still on screen goes first: its sound stops, and nothing of it is kept.
        watch.Leave();
        bool saved = session.Finish(_errors);
        if (session.StartError != null)
        {
            // A replay refused at its start is bad input, as one refused on the command line.
            return 2;
        }

        return code != 0 ? code : Signals?.ExitCode(saved) ?? (saved ? 0 : 1);
    }

    /// <summary>
    /// One frame of the window: its keys, the frame rate the screen asks for, the game's frame, the drawing and
    /// the present (which waits for the frame rate's cap). The benchmarks run the game's frames through it too.
    /// </summary>
    public void RunFrame()
    {
        GameSession session = Session!;
        ReplayWatch watch = Watch!;
        // Once a frame, before any key is read: the keys tapped since the last frame.
        KeyTaps.Read();
        HandleWindowKeys();
        KeepMinimumSize();

        // A replay being watched holds when the window loses the focus; the player's game reads the loss from its input.
        bool focused = Raylib.IsWindowFocused();
        if (_hadFocus && !focused)
        {
            watch.FocusLost();
        }

        _hadFocus = focused;

        Runtime shown = watch.Current.Runtime;
        // A replay being watched keeps the screen awake and the full frame rate while it plays, as a run does.
        bool replayPlaying = watch.Watching && !watch.Paused && !watch.Ended;
        _fullFps = FrameCap.For(shown.App.TargetFrameRate, idle: false, focused: true, replayPlaying);
        ApplyFrameRate(FrameCap.For(shown.App.TargetFrameRate, shown.App.Idle, focused, replayPlaying));
        _awake ??= ScreenAwake.ForThisDesktop();
        _awake.Update(FrameCap.SleepAllowed(shown.App.ScreenSleepAllowed, shown.App.Idle, replayPlaying), TimeSpan.FromSeconds(Raylib.GetTime()));
        double since = _pacer.FrameStarted();
        float dt = session.FramesRun == 0 ? 1f / 60f : (float)since;
        shown.Ui.ScreenSize = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        watch.Frame(dt, watch.Watching ? ReplayBand.Keys() : WatchKeys.None);
        _online?.AfterFrame();
        shown = watch.Current.Runtime;

        // Interface textures are redrawn before the frame begins, not in the middle of it.
        _ui!.Prepare(shown, new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Raylib.BeginDrawing();
        DrawFrame(shown);
        if (_options.Screenshot != null && watch.Finished)
        {
            _shotTaken = SaveScreenshot(_options.Screenshot);
        }

        EndFrame();
        if (session.FramesRun == 1)
        {
            // The start-up benchmark times the launch to this line.
            session.Runtime.Log.Info(FirstFrameMessage);

            // The rest of the rehearsal (a run and the reload into the next), now that the start is over.
            _ = Task.Run(Farlane.Content.GameRehearsal.RunAndReload);
        }
    }

    /// <summary>
    /// Sound, window, shader, font and the game itself. Opening the window is the slowest step of the start,
    /// and neither the game nor the font's glyphs need it: both are made on other threads meanwhile (with a
    /// rehearsal of the first frames, see <see cref="FirstFrameRehearsal"/>), and the game thread takes them
    /// over once they are done.
    /// </summary>
    public void Open()
    {
        _sound = RaylibSoundDevice.Open();
        RaylibSoundDevice sound = _sound;
        // The player's game reaches the device through a gate of its own, which a replay being watched silences.
        var playerSound = new SoundGate(sound);
        _input = new RaylibInput(DisplayButtonPresses.ForThisDesktop());
        RaylibInput input = _input;
        Task<GameSession> game = Task.Run(() => new GameSession(_options, input, playerSound, Console));
        Task<UiFont> font = Task.Run(UiFont.Rasterise);
        // Not waited for: it only makes the first frame's code ready sooner.
        _ = Task.Run(FirstFrameRehearsal.Run);
        try
        {
            OpenWindow();
            _shader = WorldShader.Load();
        }
        catch
        {
            // Nothing is left half made in the background: the game's first save is finished before the error goes up.
            ((IAsyncResult)game).AsyncWaitHandle.WaitOne();
            ((IAsyncResult)font).AsyncWaitHandle.WaitOne();
            if (font.IsCompletedSuccessfully)
            {
                font.Result.Dispose();
            }

            if (game.IsCompletedSuccessfully)
            {
                game.Result.Runtime.Prefs.Flush(PreferenceStore.ExitWait);
            }

            throw;
        }

        _world = new WorldRenderer(_shader);
        WarmPicture();
        _font = font.GetAwaiter().GetResult();
        _font.Upload();
        _ui = new UiRenderer(_font) { TexturesPerFrame = 1 };
        Session = game.GetAwaiter().GetResult();
        Runtime rt = Session.Runtime;
        _online = Headless.Online.OnlinePlay.Attach(Session, _options.Server, Console);
        rt.App.UrlOpener = UrlOpenerFor(Session);
        // What the drawing kept of the old scene goes with it, before the next scene is built.
        rt.SceneUnloaded += _ =>
        {
            _world.ForgetScene();
            _ui.ForgetScene();
        };
        rt.SceneLoaded += _ => PreloadClips(rt);
        PreloadClips(rt);
        Watch = new ReplayWatch(Session, playerSound, sound, Console) { PlayerInput = input };
        Watch.Started += StartWatching;
        Watch.Left += StopWatching;

        rt.Log.Info($"window {_options.Width}x{_options.Height}, interface font: {_font.Source}");
    }

    /// <summary>
    /// How a game opens web addresses: the player's through the browser; a replay's not at all, so that its
    /// recorded clicks on "Rate us" or "More games" never open anything outside the game (they are logged).
    /// </summary>
    public static Func<Uri, bool>? UrlOpenerFor(GameSession session) => session.Player == null ? UrlLauncher.Open : null;

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The levels that draw with multisampling draw into a multisampled picture of their own; the window asks for
        // it only where that picture cannot be made.
        _multisampledWindow = !MultisampledPicture.Available;
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(_multisampledWindow ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Farlane");
        if (!Raylib.IsWindowReady())
        {
            throw new RendererException($"could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
        }

        _windowOpen = true;
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        WindowIcon.Apply();
        int maxTexture = WindowSize.MaxTextureSize();
        if (FitWindow(maxTexture, maxTexture, "the graphics card's texture limit"))
        {
            Raylib.SetWindowSize(_options.Width, _options.Height);
        }

        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        // The frame loop waits for its cap itself, by sleeping (see EndFrame).
        Raylib.SetTargetFPS(0);
        if (_options.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>
    /// Uploads the clips of the scenes loaded so far: a scene makes its clips when it is first built, so
    /// nothing another scene would use is paid for. Clips uploaded before are kept.
    /// </summary>
    private void PreloadClips(Runtime rt)
    {
        foreach (AudioClip clip in rt.Sound.Clips.Values)
        {
            _sound!.Preload(clip);
        }
    }

    public void DrawFrame(Runtime runtime)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (runtime.Scenes.Background is { IsBuilt: true, Built: { } next } && !_world!.RehearsalPending)
        {
            // The next scene is built behind the loading screen: its meshes go up now, a little each frame, once
            // the loading frames have rehearsed the world's drawing (one piece of first-time work a frame).
            _world!.Meshes.UploadAhead(next, UploadAheadBudget);
        }

        MultisampledPicture? picture = PictureFor(runtime.App.QualityLevel, w, h);
        if (picture != null)
        {
            Raylib.BeginTextureMode(picture.Target);
        }

        _world!.Draw(runtime, w, h);
        _ui!.DrawsMultisampled = picture != null || _multisampledWindow;
        string? band = Watch?.BandText is string text && ReferenceEquals(runtime, Watch.Current.Runtime) ? text : null;
        _ui.FramePicture = picture;
        _ui.DrawnOver = band != null;
        _ui.Draw(runtime, new Vec2(w, h));
        if (band != null)
        {
            _band ??= new ReplayBand(_font!);
            _band.Draw(band, w, h);
        }

        if (picture != null)
        {
            Raylib.EndTextureMode();
            picture.ResolveToWindow();
            _ui.FinishFrame();
        }
    }

    /// <summary>
    /// Makes the multisampled picture and resolves it once while the game and the font are still being made on their
    /// threads: the first resolve compiles the software renderer's code for it (30 ms and more), which the first frame
    /// paid otherwise. The first start draws at a full-size level; a scaled one lets the picture go in its first frame.
    /// </summary>
    private void WarmPicture()
    {
        if (_multisampledWindow || PictureFor(QualityProfile.Count - 1, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) is not { } picture)
        {
            return;
        }

        Raylib.BeginTextureMode(picture.Target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndTextureMode();
        picture.ResolveToWindow();
    }

    /// <summary>The multisampled picture the last frame's world and interface were drawn into and resolved from, or null.</summary>
    internal MultisampledPicture? Picture => _picture;

    /// <summary>Collections made to give back the collector's empty regions when the frame rate dropped.</summary>
    internal int IdleCollections => _idleCollection.Collections;

    /// <summary>Whether the window itself was opened multisampled (where no multisampled picture can be made).</summary>
    internal bool MultisampledWindow => _multisampledWindow;

    /// <summary>
    /// The multisampled picture the frame draws into: the levels that draw the world at the window's own size draw it
    /// (and the interface over it) with 4x multisampling; the scaled levels draw without, into the plain window, and the
    /// picture's memory goes while they are chosen. Null when the window is multisampled itself, or the picture cannot be made.
    /// </summary>
    private MultisampledPicture? PictureFor(int level, int w, int h)
    {
        bool wanted = !_multisampledWindow && !_pictureRefused && QualityProfile.For(level).RenderScale >= 1f;
        if (_picture != null && (!wanted || _picture.Width != w || _picture.Height != h))
        {
            _picture.Dispose();
            _picture = null;
        }

        if (wanted && _picture == null)
        {
            _picture = MultisampledPicture.TryCreate(w, h);
            if (_picture == null)
            {
                // Drawn without multisampling from now on: the same picture with harder edges.
                _pictureRefused = true;
                _errors.WriteLine("farlane: the graphics driver made no multisampled picture; edges are drawn without smoothing");
            }
        }

        return _picture;
    }

    private void StartWatching(GameSession replay)
    {
        _meshesBeforeWatch = _world!.Meshes.Mark();
        Runtime rt = replay.Runtime;
        rt.SceneLoaded += _ => PreloadClips(rt);
        PreloadClips(rt);
        _ui!.Texts.Clear();
    }

    private void StopWatching(GameSession replay)
    {
        // The replay's texts and sounds go with it; the player's texts are made again as they are drawn.
        _ui!.Texts.Clear();
        foreach (AudioClip clip in replay.Runtime.Sound.Clips.Values)
        {
            _sound!.Unload(clip);
        }

        // The replay's game made meshes of its own; the player's are not drawn while it shows, so all that went up since are its.
        _world!.Meshes.ReleaseSince(_meshesBeforeWatch);
    }

    /// <summary>Writes the frame drawn so far (before the buffers swap) as a PNG, through an image export, which keeps folders in the path.</summary>
    public bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image img = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(img, path))
            {
                return true;
            }

            _errors.WriteLine($"farlane: could not write the screenshot '{path}'");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Makes the window size fit a limit, with a line saying so; returns whether it changed.</summary>
    private bool FitWindow(int maxWidth, int maxHeight, string limit)
    {
        (int w, int h) = WindowSize.Fit(_options.Width, _options.Height, maxWidth, maxHeight, limit, out string? note);
        if (note == null)
        {
            return false;
        }

        _errors.WriteLine($"farlane: {note}");
        _options.Width = w;
        _options.Height = h;
        return true;
    }

    /// <summary>
    /// Puts a window resized below its minimum back to it, once per resize (see <see cref="WindowSize.PutBack"/>).
    /// A window manager that insists on the smaller size keeps it, silently.
    /// </summary>
    private void KeepMinimumSize()
    {
        if (!Raylib.IsWindowResized() || Raylib.IsWindowFullscreen())
        {
            return;
        }

        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (WindowSize.PutBack(w, h, WindowSize.MinWidth, WindowSize.MinHeight, _putBackTo != null) is { } size)
        {
            _putBackTo = size;
            Raylib.SetWindowSize(size.Width, size.Height);
        }
        else if (w >= WindowSize.MinWidth && h >= WindowSize.MinHeight && (w, h) != _putBackTo)
        {
            // A resize of the player's own to a size large enough (not the answer to the put-back): the next
            // one too small is put back again.
            _putBackTo = null;
        }
    }

    private void HandleWindowKeys()
    {
        for (int i = 0; i < HostKeys.Fullscreen.Count; i++)
        {
            (Key key, Key with) = HostKeys.Fullscreen[i];
            if (KeyTaps.WentDown(RaylibInput.KeyboardKeyOf(key)) && (with == Key.None || Raylib.IsKeyDown(RaylibInput.KeyboardKeyOf(with))))
            {
                ToggleFullscreen();
                return;
            }
        }
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Fullscreen at the monitor's own resolution, back to the chosen window size after.
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_options.Width, _options.Height);
        }
    }

    /// <summary>
    /// Ends a frame as raylib's own end of drawing does (the batch drawn, the buffers swapped, the window's events read),
    /// with the wait for the cap in between done by sleeping (<see cref="FramePacer"/>), not by raylib's wait, which spins
    /// for the last part of it.
    /// </summary>
    internal void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        // Inside the slowed frame's wait, which it shortens rather than delaying the next frame.
        _idleCollection.AfterPresent(_appliedFps > 0 && (_fullFps == 0 || _appliedFps < _fullFps));
        _pacer.Wait();
        Raylib.PollInputEvents();
    }

    /// <summary>Caps the frames ended with <see cref="EndFrame"/> at the rate given, until the next frame of the game sets its own.</summary>
    internal void PaceAt(int fps)
    {
        _appliedFps = -1;
        _pacer.Fps = fps;
    }

    private void ApplyFrameRate(int fps)
    {
        if (fps != _appliedFps)
        {
            _appliedFps = fps;
            _pacer.Fps = Math.Max(0, fps);
        }
    }

    public void Dispose()
    {
        _online?.Dispose();
        _awake?.Dispose();
        _input?.Dispose();
        _ui?.Dispose();
        _picture?.Dispose();
        _picture = null;
        _font?.Dispose();
        _world?.Dispose();
        _shader?.Dispose();
        _sound?.Dispose();
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }

        KeyTaps.WindowClosed();
    }
}
