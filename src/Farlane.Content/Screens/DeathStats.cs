using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Score;

namespace Farlane.Content.Screens;

/// <summary>The death screen's coins and distance of the run just ended (the score keeper writes the score itself).</summary>
public sealed class DeathStats : Behaviour
{
    public const string DistanceUnit = " m";

    public PlayerScoreUGUI? Score;
    public Text? Coins;
    public Text? Distance;

    protected override void Update()
    {
        if (Score != null)
        {
            TextNumbers.Show(Coins, (int)Score.playerCoin());
        }

        TextNumbers.Show(Distance, (int)PlayerScoreUGUI.playerDistance(Runtime), DistanceUnit);
    }
}
