using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Scenes;

/// <summary>
/// Gives the runner's power-ups the durations of the steps bought in the store. Read while no run is under way
/// (a step bought on the menus counts from the next run), so a run's durations never change half-way.
/// </summary>
public sealed class PowerUpUpgrades : Behaviour
{
    public PlayerPoweUpsUGUI? PowerUps;
    public PlayerControls? Runner;

    private readonly int[] _steps = new int[PowerUpSteps.PowerUps.Length];

    /// <summary>Steps in force of <paramref name="p"/>.</summary>
    public int StepsOf(PowerUp p) => _steps[Array.IndexOf(PowerUpSteps.PowerUps, p)];

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Runner == null || Runner.CurrentGameState != PlayerControls.GameState.Playing)
        {
            Apply();
        }
    }

    private void Apply()
    {
        for (int i = 0; i < _steps.Length; i++)
        {
            _steps[i] = PowerUpSteps.Bought(Prefs, PowerUpSteps.PowerUps[i]);
        }

        if (PowerUps == null)
        {
            return;
        }

        PowerUps.InvincibleDuration = PowerUpSteps.Duration(PowerUp.Invincible, StepsOf(PowerUp.Invincible));
        PowerUps.CoinMagnetDuration = PowerUpSteps.Duration(PowerUp.CoinMagnet, StepsOf(PowerUp.CoinMagnet));
        PowerUps.FastRunDuration = PowerUpSteps.Duration(PowerUp.FastRun, StepsOf(PowerUp.FastRun));
    }
}
