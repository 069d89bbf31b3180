using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;

namespace Farlane.Game.Camera;

/// <summary>
/// Drives the world bending: while the run is played it hands the shaders the distance "_Dist" and an
/// offset "_QOffset" that drifts towards new random values at random intervals. With reduce motion on the
/// offset handed over is zero (a straight world); the drift still runs, so a run draws the same random numbers
/// either way.
/// </summary>
public class CurveManager : Behaviour
{
    /// <summary>Lower bounds, per component, of the random bending offsets.</summary>
    public Vec4 QOffsetMin;

    /// <summary>Upper bounds, per component.</summary>
    public Vec4 QOffsetMax;

    /// <summary>Handed to the shaders as "_Dist".</summary>
    public float Distance;

    /// <summary>Longest time, seconds, between two new random offsets.</summary>
    public float ChangeFrequencyMax = 15f;

    /// <summary>Shortest time, seconds, between two new random offsets.</summary>
    public float ChangeFrequencyMin = 5f;

    private float timer;
    private float currentchangefreq;
    private Vec4 currentOffset;
    private Vec4 nextOffset;

    /// <summary>Rate at which the offset approaches its target.</summary>
    public float speed = 1f;

    private SceneObject? Player;
    private PlayerControls? p;
    private bool warnedNoRunner;

    public float Timer => timer;

    public float CurrentChangeFrequency => currentchangefreq;

    public Vec4 CurrentOffset => currentOffset;

    public Vec4 NextOffset => nextOffset;

    protected override void Start()
    {
        currentchangefreq = Random.Range(ChangeFrequencyMin, ChangeFrequencyMax);

        // The target stays zero, so the first interval eases from this random start back to straight.
        currentOffset = RandomOffset();
        Player = Scene.FindWithTag(Tags.Player);
        p = Player?.GetComponent<PlayerControls>();
    }

    protected override void Update()
    {
        bool still = Comfort.ReduceMotion(Prefs);
        if (still)
        {
            Runtime.Shader.SetVector("_QOffset", Vec4.Zero);
        }

        if (p == null || p.IsDestroyed)
        {
            if (!warnedNoRunner)
            {
                warnedNoRunner = true;
                Log.Warning("CurveManager: no PlayerControls on an object tagged \"Player\"; the world stays as it is");
            }

            return;
        }

        if (p.CurrentGameState != PlayerControls.GameState.Playing || p.dead)
        {
            return;
        }

        if (timer < currentchangefreq)
        {
            timer += Time.DeltaTime;
        }
        else
        {
            timer = 0f;
            currentchangefreq = Random.Range(ChangeFrequencyMin, ChangeFrequencyMax);
            nextOffset = RandomOffset();
        }

        currentOffset = Mathx.Lerp(currentOffset, nextOffset, speed * Time.DeltaTime);
        Runtime.Shader.SetFloat("_Dist", Distance);
        Runtime.Shader.SetVector("_QOffset", still ? Vec4.Zero : currentOffset);
    }

    // Drawn x, y, z, w in that order so a scripted draw sequence maps onto the components predictably.
    private Vec4 RandomOffset()
    {
        float x = Random.Range(QOffsetMin.X, QOffsetMax.X);
        float y = Random.Range(QOffsetMin.Y, QOffsetMax.Y);
        float z = Random.Range(QOffsetMin.Z, QOffsetMax.Z);
        float w = Random.Range(QOffsetMin.W, QOffsetMax.W);
        return new Vec4(x, y, z, w);
    }
}
