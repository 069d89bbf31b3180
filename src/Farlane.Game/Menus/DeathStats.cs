using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Score;

namespace Farlane.Game.Menus;

/// <summary>
/// The death screen's figures of the run just ended (the score keeper writes the score itself): its coins and
/// distance, the score's parts (running, and coins and power-ups), a new best in gold with a cheer or else how many metres
/// the best distance is ahead, and the hint to the store in the revival's place while no revival is held. The
/// bests are those the score keeper noted before the run: by the time the screen is up the run's own are kept.
/// </summary>
public sealed class DeathStats : Behaviour
{
    public const string DistanceUnit = " m";
    public const string NewBestText = "New best!";
    public const string NewBestDistanceText = "New best distance!";
    public const string NewBestScoreText = "New best score!";
    public const string ToBeatSuffix = " m to beat your best";

    public PlayerScoreUGUI? Score;
    public Text? Coins;
    public Text? Distance;
    public Text? Running;
    public Text? Pickups;

    /// <summary>"New best!" or "120 m to beat your best"; empty before the player has a best.</summary>
    public Text? BestLine;

    /// <summary>The revival offer, which the flow manager shows while a revival is held.</summary>
    public SceneObject? Revival;

    /// <summary>Shown in the offer's place while it is hidden.</summary>
    public SceneObject? NoRevivalHint;

    /// <summary>Played once, when the screen first says "New best!" in a run.</summary>
    public AudioClip? Cheer;

    public SoundSource? Voice;

    private bool _cheered;

    private int _shownBeat = int.MinValue;

    protected override void Update()
    {
        float runDistance = PlayerScoreUGUI.playerDistance(Runtime);
        if (Score != null)
        {
            TextNumbers.Show(Coins, (int)Score.playerCoin());
            TextNumbers.Show(Running, (int)Score.RunningScore);
            TextNumbers.Show(Pickups, (int)(Score.playerScore() - Score.RunningScore));
        }

        TextNumbers.Show(Distance, (int)runDistance, DistanceUnit);
        if (Score != null)
        {
            ShowBest((int)Score.BestDistanceBefore, Score.BestScoreBefore, (int)runDistance, Score.playerScore());
        }

        if (Revival != null && NoRevivalHint != null && NoRevivalHint.ActiveSelf == Revival.ActiveSelf)
        {
            NoRevivalHint.SetActive(!Revival.ActiveSelf);
        }
    }

    /// <summary>The metres still wanted to beat the best distance (a whole metre past it, as it is kept); 0 once beaten, or the score was.</summary>
    public static int ToBeat(int bestDistance, float bestScore, int distance, float score) =>
        distance > bestDistance || score > bestScore ? 0 : bestDistance + 1 - distance;

    /// <summary>
    /// What a beaten best is called: "New best!" for both, else which one. The screen's Best figure is the
    /// score, so a run that beat only the distance must not read as a new best score beside it.
    /// </summary>
    public static string NewBestFor(int bestDistance, float bestScore, int distance, float score) =>
        (distance > bestDistance, score > bestScore) switch
        {
            (true, false) => NewBestDistanceText,
            (false, true) => NewBestScoreText,
            _ => NewBestText,
        };

    private void ShowBest(int bestDistance, float bestScore, int distance, float score)
    {
        int beat = ToBeat(bestDistance, bestScore, distance, score);
        if (beat == _shownBeat || BestLine == null)
        {
            return;
        }

        _shownBeat = beat;
        if (beat == 0)
        {
            BestLine.Value = NewBestFor(bestDistance, bestScore, distance, score);
            BestLine.Color = MenuColours.Gold;
            if (!_cheered && Cheer != null)
            {
                _cheered = true;
                Voice?.PlayOneShot(Cheer, 1f);
            }
        }
        else
        {
            // No best yet (a first run that ended at the gate): nothing to beat.
            BestLine.Value = bestDistance <= 0 ? "" : TextNumbers.FormatShown(beat) + ToBeatSuffix;
            BestLine.Color = MenuColours.Soft;
        }
    }
}
