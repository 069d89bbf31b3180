using System.Globalization;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.History;

namespace Farlane.Game.Menus;

/// <summary>
/// Fills the Runs panel's rows from the run history: when the panel opens, and when one of its tabs picks
/// the best runs by distance, the best by score or the latest runs. The player's best on the board shown
/// (by distance for the latest runs) is drawn in gold and marked. A row's Watch button (on the runs that
/// kept a replay) reads that run's replay from the history and asks the application to show it; when it
/// cannot be shown, the panel says why and the game goes on as it was.
/// </summary>
public sealed class RunsBoard : Behaviour
{
    public const string Empty = "No runs yet: every run you finish is kept here.";
    public const string BestMark = "BEST";
    public const string WorldEmpty = "No runs on today's world board yet.";
    public const string WorldUnavailable = "Today's world board could not be fetched.";
    public const string WorldOff = "Turn Online on in the settings to see the world's daily board.";

    /// <summary>Each column's heading, left to right, in the order of <see cref="Cells"/>; the runs panel lays them out.</summary>
    public static readonly string[] ColumnHeadings = ["#", "Date", "Distance", "Score", "Coins", "World", "Revivals", ""];

    public static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);
    public static readonly Color BestRowColor = new(1f, 0.82f, 0.2f, 0.18f);

    /// <summary>The spacing of the four tabs while the World tab shows.</summary>
    private const float WorldTabStep = 290f;

    public Button? BestByDistance;
    public Button? BestByScore;
    public Button? Latest;

    /// <summary>The world's daily board, from the board server: shown only while one is named (<see cref="OnlinePrefs.Offered"/>).</summary>
    public Button? World;
    public Text? EmptyText;

    /// <summary>The column headings, in the panel's column order.</summary>
    public readonly List<Text> Headings = new();

    /// <summary>The line that says why a replay could not be watched.</summary>
    public Text? Notice;

    /// <summary>Each row's Watch button, top to bottom.</summary>
    public readonly List<Button> WatchButtons = new();

    /// <summary>One background per row, top to bottom.</summary>
    public readonly List<Image> Rows = new();

    /// <summary>Each row's texts, in the panel's column order.</summary>
    public readonly List<Text[]> Cells = new();

    private readonly List<RunRecord> _shown = new();
    private readonly List<WorldRow> _world = new();
    private Color _tabNormal;
    private int _worldVersion = -1;
    private string _emptyText = Empty;

    /// <summary>Whether the latest runs are shown, rather than the best.</summary>
    public bool ShowingLatest { get; private set; }

    /// <summary>The board the best runs are sorted by, and the player's best is marked on.</summary>
    public RunBoard Board { get; private set; } = RunBoard.Distance;

    /// <summary>Whether the world's daily board is shown.</summary>
    public bool ShowingWorld { get; private set; }

    /// <summary>The world board's rows shown, top first.</summary>
    public IReadOnlyList<WorldRow> WorldShown => _world;

    /// <summary>The board server, while the player has Online on; else null.</summary>
    private IWorldBoard? Online => OnlinePrefs.Online.Read(Prefs) == 1 ? Runtime.Services.Get<IWorldBoard>() : null;

    /// <summary>The runs in the rows, top first.</summary>
    public IReadOnlyList<RunRecord> Shown => _shown;

    public void ShowBest(RunBoard board)
    {
        ShowingLatest = false;
        ShowingWorld = false;
        Board = board;
        Refresh();
    }

    public void ShowLatest()
    {
        ShowingLatest = true;
        ShowingWorld = false;
        Board = RunBoard.Distance;
        Refresh();
    }

    /// <summary>The world's daily board of today (UTC): asked of the server in the background, filled in when it comes.</summary>
    public void ShowWorld()
    {
        ShowingWorld = true;
        ShowingLatest = false;
        Online?.Fetch(DailyRun.Day(DateTime.UtcNow));
        Refresh();
    }

    /// <summary>Plays row <paramref name="row"/>'s run back, through the application; false (and the panel says why) when it cannot be.</summary>
    public bool Watch(int row)
    {
        if (ShowingWorld)
        {
            IWorldBoard? online = Online;
            if (online == null || row < 0 || row >= _world.Count)
            {
                return false;
            }

            // Fetched in the background; Update shows it once it has come.
            online.FetchReplay(_world[row]);
            SetNotice(FetchingReplay);
            return true;
        }

        if (row < 0 || row >= _shown.Count)
        {
            return false;
        }

        RunRecord run = _shown[row];
        Replay? replay = RunHistoryStore.For(Runtime).LoadReplay(run, out string? error, out string? refused);
        if (replay != null && Runtime.App.WatchReplay(replay, out refused))
        {
            SetNotice("");
            return true;
        }

        SetNotice(NoticeFor(refused));
        Log.Warning($"the replay of run {run.Id} is not shown: {error ?? refused}");
        return false;
    }

    /// <summary>What the panel says when a replay cannot be watched.</summary>
    public static string NoticeFor(string? reason) => $"This replay cannot be watched: {reason}.";

    /// <summary>What the panel says while a world board replay is on its way.</summary>
    public const string FetchingReplay = "Fetching the replay from the board server ...";

    /// <summary>Reads the history again and fills the rows.</summary>
    public void Refresh()
    {
        SetNotice("");
        SetHeadings(ShowingWorld);
        if (ShowingWorld)
        {
            RefreshWorld();
            return;
        }

        SetEmptyText(Empty);
        RunHistoryStore store = RunHistoryStore.For(Runtime);
        RunHistory history = store.History;
        _shown.Clear();
        _shown.AddRange(ShowingLatest ? history.Latest() : history.Best(Board));
        string? rulesNotice = null;
        RunRecord? best = history.PlayersBest(Board);
        for (int i = 0; i < Rows.Count; i++)
        {
            bool used = i < _shown.Count;
            Rows[i].Owner.SetActive(used);
            if (used)
            {
                Fill(i, _shown[i], ReferenceEquals(_shown[i], best));
                if (i < WatchButtons.Count)
                {
                    // A run without a replay shows its button greyed: nothing to press, the column stays in line.
                    // So does one of other rules, whose road would play to a different run; the notice says why.
                    string? otherRules = GameRules.WatchRefusal(_shown[i].Rules);
                    WatchButtons[i].Interactable = store.HasReplay(_shown[i]) && otherRules == null;
                    if (otherRules != null && store.HasReplay(_shown[i]))
                    {
                        rulesNotice ??= NoticeFor(otherRules);
                    }
                }
            }
        }

        if (rulesNotice != null)
        {
            SetNotice(rulesNotice);
        }

        EmptyText?.Owner.SetActive(_shown.Count == 0);
        MarkTabs();
    }

    /// <summary>The rows from the world board as last fetched, or the line saying why there are none.</summary>
    private void RefreshWorld()
    {
        IWorldBoard? online = Online;
        _shown.Clear();
        _world.Clear();
        if (online != null)
        {
            _worldVersion = online.Version;
            IReadOnlyList<WorldRow> rows = online.Rows;
            for (int i = 0; i < rows.Count && i < Rows.Count; i++)
            {
                _world.Add(rows[i]);
            }
        }

        for (int i = 0; i < Rows.Count; i++)
        {
            bool used = i < _world.Count;
            Rows[i].Owner.SetActive(used);
            if (used)
            {
                FillWorld(i, _world[i]);
                if (i < WatchButtons.Count)
                {
                    WatchButtons[i].Interactable = _world[i].Replay.Length > 0;
                }
            }
        }

        // With no board and a problem the board was not fetched: that is no board where nobody ran.
        SetEmptyText(online == null ? WorldOff : online.Problem != null ? WorldUnavailable : WorldEmpty);
        EmptyText?.Owner.SetActive(_world.Count == 0);
        SetNotice(online?.Problem ?? "");
        MarkTabs();
    }

    private void MarkTabs()
    {
        Mark(BestByDistance, !ShowingWorld && !ShowingLatest && Board == RunBoard.Distance);
        Mark(BestByScore, !ShowingWorld && !ShowingLatest && Board == RunBoard.Score);
        Mark(Latest, !ShowingWorld && ShowingLatest);
        Mark(World, ShowingWorld);
    }

    /// <summary>Whether row <paramref name="row"/> carries the player's-best mark.</summary>
    public bool IsMarked(int row) => row < Cells.Count && Cells[row][^1].Value == BestMark && Rows[row].Owner.ActiveSelf;

    /// <summary>A run's end, in the player's local time, to the minute ("2025-03-01 18:04").</summary>
    public static string When(RunRecord run) =>
        DateTime.TryParse(run.When, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime utc)
            ? utc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            : "-";

    protected override void Awake()
    {
        _tabNormal = Latest?.Normal ?? default;
        BestByDistance?.OnClick.Add(() => ShowBest(RunBoard.Distance));
        BestByScore?.OnClick.Add(() => ShowBest(RunBoard.Score));
        Latest?.OnClick.Add(ShowLatest);
        World?.OnClick.Add(ShowWorld);
        _emptyText = EmptyText?.Value ?? Empty;
        bool offered = OnlinePrefs.Offered.Read(Prefs) == 1;
        World?.Owner.SetActive(offered);
        if (offered)
        {
            // Four tabs across the card instead of three.
            Button?[] tabs = [BestByDistance, BestByScore, Latest, World];
            for (int i = 0; i < tabs.Length; i++)
            {
                if (tabs[i] is Button tab)
                {
                    tab.Offset = new Vec2((i - 1.5f) * WorldTabStep, tab.Offset.Y);
                    tab.Size = new Vec2(WorldTabStep - 20f, tab.Size.Y);
                }
            }
        }
        for (int i = 0; i < WatchButtons.Count; i++)
        {
            int row = i;
            WatchButtons[i].OnClick.Add(() => Watch(row));
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!ShowingWorld)
        {
            return;
        }

        IWorldBoard? online = Online;
        if (online == null)
        {
            return;
        }

        if (online.Version != _worldVersion)
        {
            Refresh();
        }

        Replay? replay = online.TakeReplay();
        if (replay != null)
        {
            SetNotice(Runtime.App.WatchReplay(replay, out string? refused) ? "" : NoticeFor(refused));
        }
    }

    private void FillWorld(int i, WorldRow row)
    {
        Text[] c = Cells[i];
        c[0].Value = Whole(row.Place);
        c[1].Value = row.Player;
        c[2].Value = Whole(row.Distance) + " m";
        c[3].Value = Whole(row.Score);
        c[4].Value = Whole(row.Coins);
        c[5].Value = "";
        c[6].Value = "";
        c[7].Value = "";
        foreach (Text t in c)
        {
            t.Color = Color.White;
        }

        Rows[i].Color = RowColor;
    }

    /// <summary>The world board names the player where the history has the date, and has no world or revivals.</summary>
    private void SetHeadings(bool world)
    {
        for (int i = 0; i < Headings.Count && i < ColumnHeadings.Length; i++)
        {
            string text = world && i == 1 ? "Player" : world && i is 5 or 6 ? "" : ColumnHeadings[i];
            if (Headings[i].Value != text)
            {
                Headings[i].Value = text;
            }
        }
    }

    private void SetEmptyText(string text)
    {
        if (EmptyText != null && EmptyText.Value != text)
        {
            EmptyText.Value = text == Empty ? _emptyText : text;
        }
    }

    private void Fill(int i, RunRecord run, bool best)
    {
        Text[] c = Cells[i];
        Color color = best ? MenuColours.Gold : Color.White;
        c[0].Value = Whole(i + 1);
        c[1].Value = When(run);
        c[2].Value = Whole(run.Distance) + " m";
        c[3].Value = Whole(run.Score);
        c[4].Value = Whole(run.Coins);
        c[5].Value = Whole(run.World + 1);
        c[6].Value = Whole(run.Revivals);
        c[7].Value = best ? BestMark : "";
        foreach (Text t in c)
        {
            t.Color = color;
        }

        Rows[i].Color = best ? BestRowColor : RowColor;
    }

    private void SetNotice(string text)
    {
        if (Notice != null && Notice.Value != text)
        {
            Notice.Value = text;
        }
    }

    private void Mark(Button? tab, bool on)
    {
        if (tab != null)
        {
            tab.Normal = on ? MenuColours.PlayNormal : _tabNormal;
        }
    }

    private static string Whole(float v) => Farlane.Game.Common.TextNumbers.Format((int)MathF.Floor(v));
}
