using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;

namespace Farlane.Game.Score;

/// <summary>
/// A coin on the road: the runner takes it by touching its trigger volume, and while the coin magnet is
/// on it is pulled toward the runner. A taken group coin, and any pulled coin, goes back to its place
/// <see cref="ReturnSeconds"/> after the last pickup or pull.
/// </summary>
public class CoinObjectUGUI : Behaviour
{
    /// <summary>Seconds until a taken group coin or a pulled coin is back in its place.</summary>
    public const float ReturnSeconds = 4f;

    /// <summary>How much further than the magnet's reach a taken coin drops below its place.</summary>
    public const float DropBeyondReach = 1f;

    private SceneObject? Player;
    private PlayerScoreUGUI? playerScore;
    private PlayerControls? pc;
    public float CoinValue = 1f;
    private PlayerPoweUpsUGUI? pu;
    public float ScoreValue = 10f;
    public bool GroupCoin;
    private Vec3 localPos;
    private bool needtorest;
    private float ResetTimer;
    public float CoinMagnetRadius;

    // Pools place the same coin again and again, and a seeder may parent it only after switching it
    // on: its place is taken from where the placement left it, just before it first moves away.
    private bool placeKnown;

    // Taken or pulled and not back yet.
    private bool away;

    protected override void Start()
    {
        Player = Scene.FindWithTag(Tags.Player);
        playerScore = Player?.GetComponent<PlayerScoreUGUI>();
        pu = Player?.GetComponent<PlayerPoweUpsUGUI>();
        pc = Player?.GetComponent<PlayerControls>();
        localPos = Owner.LocalPosition;
        placeKnown = true;
    }

    /// <summary>
    /// Switched off (back to its pool): a pending return belongs to the old placement. The coin goes back
    /// to its place at once, so a coin that is part of a pooled group is in its place when the group is
    /// laid again; a coin laid on its own is placed anew by its seeder anyway.
    /// </summary>
    protected override void OnDisable()
    {
        if (away)
        {
            Owner.LocalPosition = localPos;
            away = false;
        }

        needtorest = false;
        ResetTimer = 0f;
        placeKnown = false;
    }

    protected override void Update()
    {
        if (needtorest)
        {
            ResetTimer += Time.DeltaTime;
            if (ResetTimer > ReturnSeconds)
            {
                Owner.LocalPosition = localPos;
                needtorest = false;
                away = false;
            }
        }

        if (Player == null || pu == null || pc == null
            || pu.CurrentPowerState != PlayerPoweUpsUGUI.State.CoinMagnet
            || pc.CurrentGameState == PlayerControls.GameState.Dead)
        {
            return;
        }

        Vec3 target = Player.Position;
        Vec3 here = Owner.Position;
        if (Vec3.Distance(target, here) < CoinMagnetRadius)
        {
            KeepPlace();
            Owner.Position = Mathx.MoveTowards(here, target, pc.speed * Time.DeltaTime);
            ResetTimer = 0f;
            needtorest = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A runner lying dead takes nothing: a group coin coming back into its place under the fallen
        // runner would otherwise be taken again and again, raising the score and coins of a run that ended.
        if (other.Owner.Tag != Tags.Player || playerScore == null || pc?.CurrentGameState == PlayerControls.GameState.Dead)
        {
            return;
        }

        playerScore.addCoin(CoinValue);
        playerScore.addScore(ScoreValue);
        KeepPlace();
        Owner.Position -= new Vec3(0f, CoinMagnetRadius + DropBeyondReach, 0f);
        if (GroupCoin)
        {
            ResetTimer = 0f;
            needtorest = true;
        }
    }

    private void KeepPlace()
    {
        if (!away && !placeKnown)
        {
            localPos = Owner.LocalPosition;
            placeKnown = true;
        }

        away = true;
    }
}
