using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.World;

namespace Farlane.Game.Hud;

/// <summary>
/// Follows a run for the player's missions: the coins taken, the barriers jumped and the bars slid under (each
/// passed alive in the runner's lane), the longest stretch without a lane change and the farthest world reached.
/// A mission met pays at once and says so on the HUD for a few seconds. A demo run (which credits nothing) is
/// not followed. The HUD's texts for the missions that may be met are made at the start, so a run allocates nothing.
/// </summary>
public sealed class MissionKeeper : Behaviour
{
    public PlayerControls? Runner;
    public PlayerScoreUGUI? Score;
    public SceneObject? Banner;
    public Text? BannerText;

    /// <summary>Seconds of play the banner stays up.</summary>
    public float ShowSeconds = 3.5f;

    /// <summary>How many worlds a world mission can ask for.</summary>
    public int Worlds = 1;

    /// <summary>The HUD's line when a mission is met ("Mission done: Jump 5 barriers in a run (+50 coins)").</summary>
    public Func<Mission, string>? DoneText;

    /// <summary>Sideways reach of "in the runner's lane" for an obstacle passed: half a lane.</summary>
    public float LaneReach;

    /// <summary>The obstacle pools whose copies are jumped (true) or slid under (false), in the order they are looked at.</summary>
    public (int Pool, bool Jump)[] Passable = [];

    private const int PassedRoom = 8;

    /// <summary>How many missions past the next one get their texts made ahead.</summary>
    private const int TextsAhead = 8;

    private readonly (SceneObject? Copy, Vec3 At)[] _passed = new (SceneObject?, Vec3)[PassedRoom];
    private readonly string[] _texts = new string[MissionBoard.Slots + TextsAhead];
    private readonly int[] _textFor = new int[MissionBoard.Slots + TextsAhead];
    private MissionBoard? _board;
    private PropPoolManager? _pools;
    private IRunnerWorld? _atmosphere;
    private int _passedNext;
    private int _jumps;
    private int _slides;
    private int _lane;
    private float _straightFrom;
    private int _world;
    private float _left;
    private bool _kept;

    public int Jumps => _jumps;

    public int Slides => _slides;

    public MissionBoard? Board => _board;

    protected override void Start()
    {
        _board = new MissionBoard(Prefs, Worlds);
        _pools = PropPoolManager.Find(Scene);
        _atmosphere = Scene.FindWithTag(Tags.GameManager)?.GetComponent<IRunnerWorld>();
        for (int i = 0; i < MissionBoard.Slots; i++)
        {
            Mission m = _board[i];
            _textFor[i] = m.Number;
            _texts[i] = Done(m);
        }

        for (int k = 0; k < TextsAhead; k++)
        {
            Mission m = Mission.Nth(_board.Next + k, Worlds);
            _textFor[MissionBoard.Slots + k] = m.Number;
            _texts[MissionBoard.Slots + k] = Done(m);
        }

        _lane = Runner?.Lane ?? 0;
    }

    protected override void LateUpdate()
    {
        if (_left > 0f && Runner?.CurrentGameState == PlayerControls.GameState.Playing)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f)
            {
                Banner?.SetActive(false);
            }
        }

        if (_board == null || Runner == null || Score == null || !Score.CreditsRun || Runner.CurrentGameState != PlayerControls.GameState.Playing)
        {
            return;
        }

        // The keys go in as a counted run begins (a demo's never does), so meeting a mission later adds none.
        if (!_kept)
        {
            _kept = true;
            _board.Keep();
        }

        float distance = PlayerScoreUGUI.playerDistance(Runtime);
        if (Runner.Lane != _lane)
        {
            _lane = Runner.Lane;
            _straightFrom = distance;
        }

        CountPassed();
        if (_atmosphere != null)
        {
            _world = Math.Max(_world, _atmosphere.World);
        }

        Report(MissionKind.Coins, (int)Score.playerCoin());
        Report(MissionKind.Jumps, _jumps);
        Report(MissionKind.Slides, _slides);
        Report(MissionKind.Straight, (int)(distance - _straightFrom));
        Report(MissionKind.World, _world);
    }

    private void Report(MissionKind kind, int value)
    {
        if (_board!.Report(kind, value, out Mission met) < 0)
        {
            return;
        }

        if (BannerText != null)
        {
            BannerText.Value = TextOf(met);
        }

        Banner?.SetActive(true);
        _left = ShowSeconds;
    }

    private string TextOf(Mission m)
    {
        for (int i = 0; i < _textFor.Length; i++)
        {
            if (_textFor[i] == m.Number)
            {
                return _texts[i];
            }
        }

        return Done(m);
    }

    private string Done(Mission m) => DoneText?.Invoke(m) ?? "";

    /// <summary>Barriers and bars that have just gone by in the runner's lane: jumped or slid under, since the runner lives.</summary>
    private void CountPassed()
    {
        if (_pools == null)
        {
            return;
        }

        Vec3 at = Runner!.Owner.Position;
        Vec3 forward = Runner.Owner.Forward;
        var right = new Vec3(forward.Z, 0f, -forward.X);
        foreach ((int pool, bool jump) in Passable)
        {
            List<SceneObject> copies = _pools.pObstacle[pool].pools;
            for (int i = 0; i < copies.Count; i++)
            {
                SceneObject o = copies[i];
                if (!o.ActiveInHierarchy || o.Parent == null)
                {
                    continue;
                }

                Vec3 d = o.Position - at;
                float ahead = Vec3.Dot(d, forward);

                if (ahead > -0.5f || ahead < -3f || MathF.Abs(Vec3.Dot(d, right)) > LaneReach || Seen(o))
                {
                    continue;
                }

                _passed[_passedNext] = (o, o.Position);
                _passedNext = (_passedNext + 1) % PassedRoom;
                if (jump)
                {
                    _jumps++;
                }
                else
                {
                    _slides++;
                }
            }
        }
    }

    private bool Seen(SceneObject o)
    {
        for (int i = 0; i < PassedRoom; i++)
        {
            if (ReferenceEquals(_passed[i].Copy, o) && _passed[i].At == o.Position)
            {
                return true;
            }
        }

        return false;
    }
}
