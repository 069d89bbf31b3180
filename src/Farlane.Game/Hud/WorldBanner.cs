using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.World;

namespace Farlane.Game.Hud;

/// <summary>
/// Announces a world switch on the HUD: when the runner enters another world's road during a run, its name
/// shows for a few seconds of play, with the round from the second round of the worlds on ("Snowfield, round 2").
/// The texts are made once, so a switch allocates nothing.
/// </summary>
public sealed class WorldBanner : Behaviour
{
    /// <summary>Rounds whose texts are made ahead; a later round shows the world's name alone.</summary>
    public const int NamedRounds = 9;

    public SceneObject? Banner;
    public Text? BannerText;
    public PlayerControls? Runner;

    /// <summary>Seconds of play the banner stays up.</summary>
    public float ShowSeconds = 3f;

    /// <summary>Metres of a round of the worlds, after which they come round again ("Meadow, round 2"); none by default.</summary>
    public float RoundLength = float.PositiveInfinity;

    private IRunnerWorld? _atmosphere;
    private string[,] _texts = new string[0, 0];
    private int _shown = -1;
    private float _left;

    /// <summary>The text for world <paramref name="world"/> in round <paramref name="round"/> (from 1).</summary>
    public static string TextFor(string name, int round) => round <= 1 ? name : $"{name}, round {round}";

    protected override void Start()
    {
        _atmosphere = Scene.FindWithTag(Tags.GameManager)?.GetComponent<IRunnerWorld>();
        int worlds = _atmosphere?.WorldCount ?? 0;
        _texts = new string[worlds, NamedRounds + 1];
        for (int w = 0; w < worlds; w++)
        {
            for (int r = 1; r <= NamedRounds; r++)
            {
                _texts[w, r] = TextFor(_atmosphere!.WorldName(w), r);
            }

            _texts[w, 0] = _atmosphere!.WorldName(w);
        }

        _shown = _atmosphere?.World ?? -1;
    }

    protected override void LateUpdate()
    {
        if (_atmosphere == null || Runner == null)
        {
            return;
        }

        int world = _atmosphere.World;
        if (world != _shown && world >= 0 && world < _texts.GetLength(0))
        {
            _shown = world;
            if (Runner.CurrentGameState == PlayerControls.GameState.Playing)
            {
                int round = 1 + (int)(PlayerScoreUGUI.playerDistance(Runtime) / RoundLength);
                if (BannerText != null)
                {
                    BannerText.Value = _texts[world, round <= NamedRounds ? round : 0];
                }

                Banner?.SetActive(true);
                _left = ShowSeconds;
            }
        }

        if (_left > 0f && Runner.CurrentGameState == PlayerControls.GameState.Playing)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f)
            {
                Banner?.SetActive(false);
            }
        }
    }
}
