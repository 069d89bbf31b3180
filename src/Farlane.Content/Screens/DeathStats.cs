using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Score;

namespace Farlane.Content.Screens;

/// <summary>
/// The death screen's coins and distance of the run just ended (the score keeper writes the score itself),
/// and the hint to the store in the revival's place while no revival is held.
/// </summary>
public sealed class DeathStats : Behaviour
{
    public const string DistanceUnit = " m";

    public PlayerScoreUGUI? Score;
    public Text? Coins;
    public Text? Distance;

    /// <summary>The revival offer, which the flow manager shows while a revival is held.</summary>
    public SceneObject? Revival;

    /// <summary>Shown in the offer's place while it is hidden.</summary>
    public SceneObject? NoRevivalHint;

    protected override void Update()
    {
        if (Score != null)
        {
            TextNumbers.Show(Coins, (int)Score.playerCoin());
        }

        TextNumbers.Show(Distance, (int)PlayerScoreUGUI.playerDistance(Runtime), DistanceUnit);
        if (Revival != null && NoRevivalHint != null && NoRevivalHint.ActiveSelf == Revival.ActiveSelf)
        {
            NoRevivalHint.SetActive(!Revival.ActiveSelf);
        }
    }
}
