using Farlane.Engine;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.PowerUps;

/// <summary>
/// The road fixture with a power-up keeper on the runner: the invincibility effect object (with the shield
/// riding on it), the magnet effect object, a power-up sound and the runner's sound source. Behaviour errors
/// are rethrown. With <c>probes</c> the runner carries its hit detectors, made before the keeper as in the game.
/// </summary>
internal sealed class PowerUpRoad
{
    public const float Bonus = 100f;

    public PowerUpRoad(Action<PowerUpRoad>? configure = null, bool probes = false, float frameTime = 1f / 60f)
    {
        F = new RoadFixture(f =>
        {
            f.Runtime.RethrowBehaviourErrors = true;
            Road = f;
            if (probes)
            {
                SceneObject probe = f.Scene.CreateObject("Probe", f.Runner);
                probe.LocalPosition = new Vec3(0f, 0.5f, 0f);
                probe.AddComponent<DetectRaycasting>();
                probe.AddComponent<Raycasting>();
                f.Runner.AddComponent<OnCollisionDetection>();
            }

            f.Runner.AddComponent<SoundSource>();
            Powers = f.Runner.AddComponent<PlayerPoweUpsUGUI>();
            Powers.InvincibleScore = Bonus;
            Powers.CoinMagnetScore = Bonus * 2f;
            Powers.FastRunScore = Bonus * 3f;
            Powers.InvincibleDuration = 5f;
            Powers.CoinMagnetDuration = 5f;
            Powers.FastRunDuration = 5f;
            Powers.FastRunSpeed = 30f;
            Powers.PowerUpSound = Sound;

            Invincible = f.Scene.CreateObject("InvincibleEffect", f.Runner);
            Shield = Invincible.AddComponent<InvincibilityShield>();
            Invincible.SetActive(false);
            Powers.InvincibleParticles = Invincible;
            Magnet = f.Scene.CreateObject("MagnetEffect", f.Runner);
            Magnet.SetActive(false);
            Powers.CoinMagnetParticle = Magnet;
            configure?.Invoke(this);
        }, frameTime: frameTime);
    }

    public RoadFixture F { get; }

    /// <summary>The fixture while it is being built (the same as <see cref="F"/> afterwards).</summary>
    public RoadFixture Road { get; private set; } = null!;

    public PlayerPoweUpsUGUI Powers { get; private set; } = null!;

    public SceneObject Invincible { get; private set; } = null!;

    public InvincibilityShield Shield { get; private set; } = null!;

    public SceneObject Magnet { get; private set; } = null!;

    public AudioClip Sound { get; } = new("PowerUp", new float[8]);

    public PlayerControls Controls => F.Controls;

    /// <summary>Times the power-up sound has played.</summary>
    public int SoundsPlayed
    {
        get
        {
            int n = 0;
            foreach ((string clip, _, _) in ((RecordingSoundDevice)F.Runtime.Sound.Device).Played)
            {
                if (clip == Sound.Name)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>While building: a speed schedule of goal speed 12 up to <paramref name="firstLevelEnds"/>, then 20 for good.</summary>
    public void TwoLevelSchedule(float firstLevelEnds)
    {
        List<SpeedandDistance> schedule = Road.Controls.SpeedDist;
        schedule.Clear();
        schedule.Add(new SpeedandDistance(firstLevelEnds, 12f));
        schedule.Add(new SpeedandDistance(0f, 20f));
    }

    /// <summary>A pickup of <paramref name="kind"/> standing in the runner's lane, <paramref name="ahead"/> units in front of it.</summary>
    public PowerUpObjectUGUI Pickup(PlayerPoweUpsUGUI.State kind, float ahead)
    {
        F.Scene.BeginBuild();
        try
        {
            SceneObject o = F.Scene.CreateObject("Pickup" + kind);
            o.Position = F.Runner.Position + F.Runner.Forward * ahead;
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vec3(1f, 1f, 1f) });
            PowerUpObjectUGUI p = o.AddComponent<PowerUpObjectUGUI>();
            p.PowerUpType = kind;
            return p;
        }
        finally
        {
            F.Scene.EndBuild();
        }
    }
}
