/*
 * Runs the demo's player. DemoMenu drives the state through Begin and SetPaused; while it is
 * Playing, Update picks a lane, moves the runner and collects coins, and LateUpdate moves the
 * camera in every state. Blocked and CollectCoins search the pieces of Road, and without a road no
 * lane is blocked and no coin is found. IRunStats reports the same fields.
 */
using Farlane.Content;
using Farlane.Engine;

namespace Farlane.Bench.Desktop.Demo;

/// <summary>
/// The demo's runner: runs down the road once started, keeps out of the crates' lanes by itself (the
/// arrow keys change lane too), picks up coins, and carries the camera behind it.
/// </summary>
public sealed class DemoRunner : Behaviour, IRunStats
{
    public enum State
    {
        Stopped,
        Playing,
        Pause,
    }

    public float Speed = 16f;
    public float LaneWidth = 3f;
    public float LookAhead = 14f;
    public DemoRoad? Road;
    public SceneObject? CameraObject;
    public Vec3 CameraOffset = new(0f, 4.2f, -8.5f);
    public State CurrentState = State.Stopped;

    private int _lane;
    private float _x;
    private float _distance;
    private int _coins;
    private SoundSource? _sound;

    public float Distance => _distance;

    public int CoinCount => _coins;

    string? IRunStats.RunState => CurrentState.ToString();

    float? IRunStats.RunDistance => _distance;

    /// <summary>
    /// Whole metres plus ten per coin: 120.7 m and 3 coins give 150.
    /// </summary>
    int? IRunStats.Score => (int)_distance + _coins * 10;

    int? IRunStats.Coins => _coins;

    int? IRunStats.LiveTrackPieces => Road?.LivePieces;

    public void Begin()
    {
        if (CurrentState == State.Stopped)
        {
            CurrentState = State.Playing;
        }
    }

    public void SetPaused(bool paused)
    {
        if (CurrentState == State.Stopped)
        {
            return;
        }

        CurrentState = paused ? State.Pause : State.Playing;
        // Zero scaled time also holds whatever else runs on it, such as the road's bend.
        Time.TimeScale = paused ? 0f : 1f;
    }

    protected override void Start()
    {
        _sound = Owner.GetComponent<SoundSource>();
        // A factor of 1 puts the camera at its goal at once instead of gliding there.
        PlaceCamera(1f);
    }

    protected override void Update()
    {
        // While playing, the arrow keys change lanes, so they must not move the interface's focus
        // too.
        Runtime.Ui.KeyboardNavigation = CurrentState != State.Playing;
        if (CurrentState != State.Playing)
        {
            return;
        }

        if (Input.GetKeyDown(Key.LeftArrow))
        {
            _lane = Math.Max(-1, _lane - 1);
        }
        else if (Input.GetKeyDown(Key.RightArrow))
        {
            _lane = Math.Min(1, _lane + 1);
        }

        // Tries the other two lanes, the nearer first: from 0 it tries -1 then 1, from 1 it tries
        // 0 then -1. With all three blocked the runner stays in its lane. A key press into a
        // blocked lane is overruled here as well.
        if (Blocked(_lane))
        {
            int a = _lane == 0 ? -1 : 0;
            int b = _lane == 0 ? 1 : -_lane;
            _lane = !Blocked(a) ? a : !Blocked(b) ? b : _lane;
        }

        float dz = Speed * Time.DeltaTime;
        _distance += dz;
        // Sideways speed is 12 units a second, so a lane of 3 takes a quarter of a second.
        _x = Mathx.MoveTowards(_x, _lane * LaneWidth, 12f * Time.DeltaTime);
        Vec3 p = Owner.Position;
        float bob = MathF.Abs(MathF.Sin(_distance * 0.9f)) * 0.12f;
        Owner.Position = new Vec3(_x, bob, p.Z + dz);
        CollectCoins();
    }

    /// <summary>
    /// Runs after Update has moved the runner. Unscaled time lets the camera settle during a pause,
    /// and the clamp stops it overshooting on frames longer than a sixth of a second.
    /// </summary>
    protected override void LateUpdate() => PlaceCamera(Mathx.Clamp01(6f * Time.UnscaledDeltaTime));

    private void PlaceCamera(float t)
    {
        if (CameraObject == null)
        {
            return;
        }

        Vec3 p = Owner.Position;
        Vec3 goal = new Vec3(p.X * 0.6f, 0f, p.Z) + CameraOffset;
        CameraObject.Position = Vec3.Lerp(CameraObject.Position, goal, t);
        CameraObject.LookAt(new Vec3(p.X * 0.4f, 1.2f, p.Z + 9f));
    }

    private bool Blocked(int lane)
    {
        if (Road == null)
        {
            return false;
        }

        Vec3 me = Owner.Position;
        float x = lane * LaneWidth;
        foreach (DemoPiece piece in Road.Pieces)
        {
            foreach (SceneObject crate in piece.Crates)
            {
                Vec3 c = crate.Position;
                float ahead = c.Z - me.Z;
                // A crate counts from 1.5 behind the runner, so that he does not swerve into one
                // he is still passing.
                if (ahead > -1.5f && ahead < LookAhead && MathF.Abs(c.X - x) < LaneWidth * 0.5f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void CollectCoins()
    {
        if (Road == null)
        {
            return;
        }

        // Coins lie at height 1, so the test starts from there and not from the feet.
        Vec3 me = Owner.Position + new Vec3(0f, 1f, 0f);
        foreach (DemoPiece piece in Road.Pieces)
        {
            foreach (SceneObject coin in piece.Coins)
            {
                // The limit is a squared distance, about 1.18 units. Hiding the coin keeps it from
                // being counted twice until its piece is seeded again.
                if (coin.ActiveSelf && Vec3.DistanceSquared(coin.Position, me) < 1.4f)
                {
                    coin.SetActive(false);
                    _coins++;
                    if (_sound != null && Runtime.Sound.Clips.TryGetValue(DemoSounds.Coin, out AudioClip? clip))
                    {
                        _sound.PlayOneShot(clip, 0.5f);
                    }
                }
            }
        }
    }
}
