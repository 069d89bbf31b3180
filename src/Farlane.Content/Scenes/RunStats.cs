using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.World;

namespace Farlane.Content.Scenes;

/// <summary>What the game scene tells the run report: the run's state, distance, score and coins, and the road pieces switched on.</summary>
public sealed class RunStats : Behaviour, IRunStats
{
    private PlayerControls? _runner;
    private PlayerScoreUGUI? _score;

    protected override void Start()
    {
        SceneObject? player = Scene.FindWithTag(Tags.Player);
        _runner = player?.GetComponent<PlayerControls>();
        _score = player?.GetComponent<PlayerScoreUGUI>();
    }

    public string? RunState => _runner?.CurrentGameState.ToString();

    public float? RunDistance => PlayerScoreUGUI.playerDistance(Runtime);

    public int? Score => _score == null ? null : (int)_score.playerScore();

    public int? Coins => _score == null ? null : (int)_score.playerCoin();

    /// <summary>Pieces of road that are switched on: the stream's copies and those standing in the scene from the start.</summary>
    public int? LiveTrackPieces
    {
        get
        {
            int n = 0;
            foreach (SceneObject root in Scene.Roots)
            {
                TrackObject? t = root.GetComponent<TrackObject>();
                if (t != null && root.ActiveInHierarchy)
                {
                    n++;
                }
            }

            return n;
        }
    }
}
