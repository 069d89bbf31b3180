using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Game.Menus;

namespace Farlane.Headless.Online;

/// <summary>
/// A game's way online, for the window: while the player has Online on, each finished run's replay is put in
/// the save folder's outbox and sent to the board server in the background; a run that could not be sent waits
/// there and goes when the server answers (tried again each minute and whenever Online is turned on). It also
/// fetches the world's daily board and a board entry's replay for the Runs panel. Nothing of it runs in a frame
/// but <see cref="AfterFrame"/>, which only looks whether there is something to do; a server that cannot be
/// reached is one line on the panel.
/// </summary>
public sealed class OnlinePlay : IWorldBoard, IDisposable
{
    public const string OutboxFolderName = "outbox";

    /// <summary>How often runs waiting in the outbox are tried again while Online is on.</summary>
    public static readonly TimeSpan RetryEvery = TimeSpan.FromMinutes(1);

    /// <summary>How long a send waits for the server's verdict before leaving the run to it.</summary>
    public static readonly TimeSpan VerdictWait = TimeSpan.FromSeconds(30);

    private readonly Runtime _runtime;
    private readonly string _folder;
    private readonly OnlineConfig _config;
    private readonly BoardClient _client;
    private readonly object _sendGate = new();
    private readonly List<string> _toCopy = new();
    private IReadOnlyList<WorldRow> _rows = [];
    private string? _boardProblem;
    private string? _sendProblem;

    // The answer to the last Watch, while it is the newest thing the player asked: ahead of the outbox's line.
    private string? _watchProblem;
    private int _version;
    private Replay? _replay;
    private PlayerIdentity? _identity;
    private bool _sending;
    private bool _sendAgain;

    // The game thread's own.
    private RunRecord? _lastRun;

    // The history whose replays are copied: its files are written off the game thread, so a copy waits for them.
    private RunHistoryStore? _history;
    private bool _wasOnline;
    private long _nextTry;

    private OnlinePlay(Runtime runtime, string folder, OnlineConfig config)
    {
        _runtime = runtime;
        _folder = folder;
        _config = config;
        _client = new BoardClient(config.Server!);
        _lastRun = RunHistoryStore.For(runtime).Last;
    }

    public string ServerText => _client.Server.ToString();

    public int Version => Volatile.Read(ref _version);

    public IReadOnlyList<WorldRow> Rows => Volatile.Read(ref _rows);

    public string? Problem => Volatile.Read(ref _watchProblem) ?? Volatile.Read(ref _sendProblem) ?? Volatile.Read(ref _boardProblem);

    public const string ReplayNotFetched = "The replay could not be fetched from the board server.";
    public const string ReplayNotPlayable = "The board server's replay is not one this game plays.";

    /// <summary>The last verdict on a run sent, as --submit prints it, or null.</summary>
    public string? LastSent { get; private set; }

    /// <summary>The outbox's folder.</summary>
    public string Outbox => Path.Combine(_folder, OutboxFolderName);

    /// <summary>
    /// Goes online with the board server named by <paramref name="server"/> (which is then kept in the save
    /// folder's online.json) or by online.json; null, and no World tab or Online switch, when none is named or
    /// the game keeps no save folder (a replay). Call on the game thread before the frames begin.
    /// </summary>
    public static OnlinePlay? Attach(GameSession session, Uri? server, TextWriter? console)
    {
        ArgumentNullException.ThrowIfNull(session);
        Runtime runtime = session.Runtime;
        string? folder = runtime.Prefs.Folder;
        if (folder == null || session.Player != null)
        {
            return null;
        }

        OnlineConfig config = OnlineConfig.Load(folder, out string? warning);
        if (warning != null)
        {
            console?.WriteLine($"[warning] {warning}");
        }

        if (server != null && server != config.Server)
        {
            config = new OnlineConfig { Server = server, Name = config.Name };
            try
            {
                config.Save(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console?.WriteLine($"[warning] the board server could not be kept in {OnlineConfig.FileName}: {e.Message}");
            }
        }

        OnlinePrefs.Offered.Write(runtime.Prefs, config.Server == null ? 0 : 1);
        if (config.Server == null)
        {
            return null;
        }

        var play = new OnlinePlay(runtime, folder, config);
        runtime.Services.Set<IWorldBoard>(play);
        return play;
    }

    /// <summary>After each of the player's frames, on the game thread: notices a run just kept, and when to try the outbox. Allocates nothing when there is nothing to do.</summary>
    public void AfterFrame()
    {
        bool online = OnlinePrefs.Online.Read(_runtime.Prefs) == 1;
        RunHistoryStore store = RunHistoryStore.For(_runtime);
        Volatile.Write(ref _history, store);
        RunRecord? last = store.Last;
        bool send = false;
        if (!ReferenceEquals(last, _lastRun))
        {
            _lastRun = last;
            if (online && last != null && store.ReplayPath(last) is string path)
            {
                lock (_sendGate)
                {
                    _toCopy.Add(path);
                }

                send = true;
            }
        }

        long now = Environment.TickCount64;
        if (online && (!_wasOnline || now >= _nextTry))
        {
            send = true;
        }

        _wasOnline = online;
        if (send)
        {
            _nextTry = now + (long)RetryEvery.TotalMilliseconds;
            StartSending();
        }
    }

    public void Fetch(string day) => _ = Task.Run(async () =>
    {
        Volatile.Write(ref _watchProblem, null);
        (IReadOnlyList<WorldRow>? rows, string? problem) = await _client.DailyBoardAsync(day).ConfigureAwait(false);
        if (rows != null)
        {
            Volatile.Write(ref _rows, rows);
        }

        Volatile.Write(ref _boardProblem, problem == null ? null : problem + "; the board shows what it had.");
        Interlocked.Increment(ref _version);
    });

    public void FetchReplay(WorldRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        Volatile.Write(ref _watchProblem, null);
        _ = Task.Run(async () =>
        {
            byte[]? bytes = await _client.ReplayAsync(row.Replay).ConfigureAwait(false);
            Replay? replay = bytes == null ? null : Replay.Parse(bytes, out _);
            if (replay == null)
            {
                Volatile.Write(ref _watchProblem, bytes == null ? ReplayNotFetched : ReplayNotPlayable);
                Interlocked.Increment(ref _version);
                return;
            }

            // Another player's run: watched on an empty history, as the server played it, never on this player's.
            replay.Facts.RemoveAll(f => f.Key == RunHistoryKeeper.RunFact);
            Volatile.Write(ref _replay, replay);
        });
    }

    public Replay? TakeReplay() => Volatile.Read(ref _replay) == null ? null : Interlocked.Exchange(ref _replay, null);

    /// <summary>Waits (bounded) for a send in progress; for the tests and the end of the game.</summary>
    public bool WaitIdle(TimeSpan most)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < most)
        {
            lock (_sendGate)
            {
                if (!_sending && _toCopy.Count == 0)
                {
                    return true;
                }
            }

            Thread.Sleep(10);
        }

        return false;
    }

    public void Dispose()
    {
        _client.Dispose();
        _identity?.Dispose();
    }

    /// <summary>One sender at a time; a request while it runs makes it go round once more.</summary>
    private void StartSending()
    {
        lock (_sendGate)
        {
            if (_sending)
            {
                _sendAgain = true;
                return;
            }

            _sending = true;
        }

        _ = Task.Run(SendAllAsync);
    }

    private async Task SendAllAsync()
    {
        while (true)
        {
            try
            {
                await SendOutboxAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or System.Security.Cryptography.CryptographicException)
            {
                Volatile.Write(ref _sendProblem, $"Runs cannot be sent: {e.Message}");
                Interlocked.Increment(ref _version);
            }

            lock (_sendGate)
            {
                if (!_sendAgain)
                {
                    _sending = false;
                    return;
                }

                _sendAgain = false;
            }
        }
    }

    private async Task SendOutboxAsync()
    {
        string outbox = Outbox;
        string[] copy;
        lock (_sendGate)
        {
            copy = _toCopy.ToArray();
            _toCopy.Clear();
        }

        // A run just kept has its replay written by the history's writer a moment later.
        if (copy.Length > 0)
        {
            Volatile.Read(ref _history)?.WaitWritten(PreferenceStore.ExitWait);
        }

        foreach (string path in copy)
        {
            byte[]? bytes = SafeFile.Read(path, out _, Replay.MaxFileBytes);
            if (bytes != null)
            {
                Directory.CreateDirectory(outbox);
                SafeFile.WriteSafely(Path.Combine(outbox, Path.GetFileName(path)), bytes);
            }
        }

        if (!Directory.Exists(outbox))
        {
            return;
        }

        string[] waiting = Directory.GetFiles(outbox, "*.replay");
        Array.Sort(waiting, StringComparer.Ordinal);
        int left = waiting.Length;
        foreach (string file in waiting)
        {
            byte[]? bytes = SafeFile.Read(file, out string? problem, Replay.MaxFileBytes);
            if (bytes == null)
            {
                // Never sent and never lost: kept aside for whoever looks.
                SafeFile.KeepAside(file);
                left--;
                continue;
            }

            _identity ??= PlayerIdentity.LoadOrCreate(_folder, out _);
            SubmitResult result = await _client.SubmitAsync(bytes, _identity, _config.Name, VerdictWait).ConfigureAwait(false);
            if (result.Outcome == SubmitOutcome.Unreachable)
            {
                Volatile.Write(ref _sendProblem, $"The board server cannot be reached; {left} {(left == 1 ? "run waits" : "runs wait")} to be sent.");
                Interlocked.Increment(ref _version);
                return;
            }

            // Taken (a verdict, or queued there): it is the server's now.
            File.Delete(file);
            left--;
            LastSent = result.Line;
        }

        Volatile.Write(ref _sendProblem, null);
        Interlocked.Increment(ref _version);
    }
}
