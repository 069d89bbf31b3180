using Farlane.Engine;

namespace Farlane.Bench.Desktop.Demo;

/// <summary>One piece of the demo road: its crates and coins, laid out afresh each time the piece moves to the front.</summary>
public sealed class DemoPiece : Behaviour
{
    public readonly List<SceneObject> Crates = new();
    public readonly List<SceneObject> Coins = new();
    public float Length = 40f;
    public float LaneWidth = 3f;

    /// <summary>A line of coins in one lane and one crate per row in one of the other two, so a lane always stays free.</summary>
    public void Seed()
    {
        int coinLane = Random.Range(-1, 2);
        for (int i = 0; i < Crates.Count; i++)
        {
            int lane = (coinLane + 2 + Random.Range(0, 2)) % 3 - 1;
            float z = -Length / 2f + Length / Crates.Count * (i + 0.5f);
            Crates[i].LocalPosition = new Vec3(lane * LaneWidth, 0.8f, z);
            Crates[i].LocalRotation = Mathx.Euler(0f, Random.Range(-12f, 12f), 0f);
        }

        for (int i = 0; i < Coins.Count; i++)
        {
            float z = -Length / 2f + 2f + i * 2.2f;
            Coins[i].LocalPosition = new Vec3(coinLane * LaneWidth, 1f, z);
            Coins[i].SetActive(true);
        }
    }
}
