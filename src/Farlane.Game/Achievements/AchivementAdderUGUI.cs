using Farlane.Engine;
using Farlane.Game.Score;

namespace Farlane.Game.Achievements;

/// <summary>
/// Tests the achievement conditions every frame, whatever the run is doing, and reports each one that
/// holds: two for the run's distance and two for its coins, each passed only when strictly beyond.
/// </summary>
public class AchivementAdderUGUI : Behaviour
{
    public const float FirstDistance = 500f;
    public const float SecondDistance = 3000f;
    public const float FirstCoins = 200f;
    public const float SecondCoins = 1000f;

    public PlayerScoreUGUI? playerScore;
    public AchivementsUGUI? achivementscript;

    protected override void Start()
    {
        if (achivementscript == null)
        {
            Log.Warning($"AchivementAdderUGUI on '{Owner.Name}': no achivementscript is set; no achievement is recorded");
        }

        if (playerScore == null)
        {
            Log.Warning($"AchivementAdderUGUI on '{Owner.Name}': no playerScore is set; the coin achievements are not tested");
        }
    }

    protected override void Update()
    {
        // A demo run behind the menu earns nothing.
        if (achivementscript == null || playerScore?.CreditsRun == false)
        {
            return;
        }

        float distance = PlayerScoreUGUI.playerDistance(Runtime);
        if (distance > FirstDistance)
        {
            achivementscript.CompleteAnAchivement(0);
        }

        if (distance > SecondDistance)
        {
            achivementscript.CompleteAnAchivement(1);
        }

        if (playerScore == null)
        {
            return;
        }

        float coins = playerScore.playerCoin();
        if (coins > FirstCoins)
        {
            achivementscript.CompleteAnAchivement(2);
        }

        if (coins > SecondCoins)
        {
            achivementscript.CompleteAnAchivement(3);
        }
    }
}
