using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.Runner;

// The stumble: the shake, and the enemy that chases a stumbling runner and walks up to a dead one.
public partial class PlayerControls
{
    private const string PistolParameter = "IsPistol";

    /// <summary>Share per second of the gap that the enemy closes on its goal position.</summary>
    private const float EnemyPullRate = 5f;

    public float StumbleDuration = 3f;
    public float ShakeDuration = 2f;
    public float ShakeMagnitude = 1f;
    public SceneObject? Enemy;
    public Vec3 enemyPosition;
    public Vec3 enemybackPosition;
    public bool UseEnemy;
    internal bool isStumbling = true;
    internal float StumbleTimer;
    internal bool ishaking;

    /// <summary>Whether a living runner stumbles with the enemy close behind.</summary>
    public bool Stumbling => isStumbling && !dead;

    // Made once: a bump or a death shakes the runner without allocating.
    private Shaking? _shake;

    /// <summary>After death the enemy walks up to the runner with its pistol out.</summary>
    private void EnemyClosesIn(float dt)
    {
        if (UseEnemy && Enemy != null)
        {
            Enemy.SetActive(true);
            Enemy.GetComponent<Animator>()?.SetBool(PistolParameter, true);
            PullEnemy(enemyPosition, dt);
        }
    }

    /// <summary>
    /// A stumble lasts <see cref="StumbleDuration"/> seconds with the enemy close behind a living runner;
    /// with no stumble the enemy is put away.
    /// </summary>
    private void Stumble(float dt)
    {
        if (!isStumbling)
        {
            if (UseEnemy && Enemy != null && Enemy.ActiveInHierarchy)
            {
                Enemy.SetActive(false);
            }

            return;
        }

        StumbleTimer += dt;
        if (UseEnemy && Enemy != null)
        {
            Animator? enemyAnimator = Enemy.GetComponent<Animator>();
            if (enemyAnimator != null && !enemyAnimator.Enabled)
            {
                enemyAnimator.Enabled = true;
            }

            // Both pulls act each frame, so a living stumbler's enemy settles between the two positions.
            PullEnemy(enemyPosition, dt);
            Enemy.SetActive(true);
            if (!dead)
            {
                PullEnemy(enemybackPosition, dt);
            }
        }

        if (StumbleTimer > StumbleDuration)
        {
            isStumbling = false;
            StumbleTimer = 0f;
        }
    }

    private void PullEnemy(Vec3 toward, float dt) =>
        Enemy!.LocalPosition = Mathx.Slerp(Enemy.LocalPosition, toward, EnemyPullRate * dt);

    /// <summary>Starts the routine "Shake": <see cref="ishaking"/> holds for <see cref="ShakeDuration"/> seconds from now.</summary>
    private void StartShake()
    {
        _shake ??= new Shaking(this);
        _shake.Start(this);
    }

    /// <summary>The routine "Shake"; a new shake starts it over.</summary>
    private sealed class Shaking : ReusableRoutine
    {
        private readonly PlayerControls _runner;
        private float _elapsed;

        public Shaking(PlayerControls runner)
        {
            _runner = runner;
        }

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                _runner.ishaking = true;
                _elapsed = 0f;
            }

            if (_elapsed < _runner.ShakeDuration)
            {
                _elapsed += _runner.Time.DeltaTime;
                return true;
            }

            _runner.ishaking = false;
            return false;
        }
    }
}
