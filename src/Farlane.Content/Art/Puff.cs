using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>
/// A small effect made once and shown again and again: its pieces fly out from the middle along fixed ways, shrink
/// and fade, then it switches itself off. Dust at the feet, a sparkle on a coin, a burst round a power-up. It keeps
/// its pieces and their ways, so showing it allocates nothing and draws no random numbers of the run.
/// </summary>
public sealed class Puff : Behaviour
{
    private readonly List<MeshRenderer> _pieces = new();
    private readonly List<Vec3> _ways = new();
    private float _age;
    private float _size = 1f;

    /// <summary>Seconds a puff lasts.</summary>
    public float Lifetime = 0.45f;

    /// <summary>Units the pieces fly out over the lifetime, at full size.</summary>
    public float Reach = 0.8f;

    /// <summary>Upward drift over the lifetime, units.</summary>
    public float Rise = 0.2f;

    public Color Color = Color.White;

    /// <summary>How large the pieces start, times their mesh.</summary>
    public float PieceSize = 1f;

    /// <summary>How see-through the pieces start.</summary>
    public float StartAlpha = 0.85f;

    /// <summary>Whether it is showing now.</summary>
    public bool Showing => Owner.ActiveSelf;

    /// <summary>The times it was shown (tests count them).</summary>
    public int Shown { get; private set; }

    /// <summary>Adds a piece that flies out along <paramref name="way"/> (a unit direction, scaled by the reach).</summary>
    public void AddPiece(MeshRenderer piece, Vec3 way)
    {
        _pieces.Add(piece);
        _ways.Add(way);
    }

    /// <summary>Shows it afresh at <paramref name="at"/>, <paramref name="size"/> times its full size.</summary>
    public void Show(Vec3 at, float size = 1f)
    {
        Owner.Position = at;
        _age = 0f;
        _size = size;
        Shown++;
        Owner.SetActive(true);
        Place();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= Lifetime)
        {
            Owner.SetActive(false);
            return;
        }

        Place();
    }

    private void Place()
    {
        float k = Mathx.Clamp01(_age / Lifetime);
        float out_ = 1f - (1f - k) * (1f - k);
        for (int i = 0; i < _pieces.Count; i++)
        {
            SceneObject o = _pieces[i].Owner;
            o.LocalPosition = (_ways[i] * Reach * out_ + new Vec3(0f, Rise * k, 0f)) * _size;
            o.LocalScale = new Vec3(_size * PieceSize * (1f - 0.6f * k));
            _pieces[i].Color = Color with { A = StartAlpha * (1f - k) };
        }
    }
}
