/*
 * Reuses a fixed set of road pieces. Start seeds them all once; Update finds the farthest piece,
 * then puts those well behind the runner in front of it and seeds them again.
 */
using Farlane.Engine;

namespace Farlane.Bench.Desktop.Demo;

/// <summary>Keeps the demo road endless: a piece the runner has left behind moves to the front and is laid out afresh.</summary>
public sealed class DemoRoad : Behaviour
{
    public readonly List<DemoPiece> Pieces = new();
    public SceneObject? Runner;
    public float PieceLength = 40f;

    public int LivePieces
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Pieces.Count; i++)
            {
                if (Pieces[i].Owner.ActiveInHierarchy)
                {
                    n++;
                }
            }

            return n;
        }
    }

    protected override void Start()
    {
        for (int i = 0; i < Pieces.Count; i++)
        {
            Pieces[i].Seed();
        }
    }

    protected override void Update()
    {
        if (Runner == null || Pieces.Count == 0)
        {
            return;
        }

        float runnerZ = Runner.Position.Z;
        float front = float.MinValue;
        for (int i = 0; i < Pieces.Count; i++)
        {
            front = MathF.Max(front, Pieces[i].Owner.Position.Z);
        }

        for (int i = 0; i < Pieces.Count; i++)
        {
            SceneObject piece = Pieces[i].Owner;
            // Measured from the piece's centre: at length 40 it moves once it is over 60 behind,
            // when its far edge is 40 behind the runner.
            if (runnerZ - piece.Position.Z > PieceLength * 1.5f)
            {
                // Advancing front with each move keeps two pieces recycled in the same frame from
                // landing on one spot.
                front += PieceLength;
                piece.Position = new Vec3(0f, 0f, front);
                Pieces[i].Seed();
            }
        }
    }
}
