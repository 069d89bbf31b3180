using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Store;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Game.PowerUps;

/// <summary>
/// Gives the runner's power-ups the durations of the steps bought in the store. Read while no run is under way
/// (a step bought on the menus counts from the next run), so a run's durations never change half-way.
/// </summary>
public sealed class PowerUpUpgrades : Behaviour
{
    public PlayerPoweUpsUGUI? PowerUps;
    public PlayerControls? Runner;

    /// <summary>The steps' prices and durations.</summary>
    public UpgradeSteps? Steps;

    private int[] _steps = [];

    /// <summary>Steps in force of <paramref name="p"/>.</summary>
    public int StepsOf(PowerUp p)
    {
        int i = Steps?.IndexOf(p) ?? -1;
        return i >= 0 && i < _steps.Length ? _steps[i] : 0;
    }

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
        if (Steps == null)
        {
            return;
        }

        _steps = _steps.Length == Steps.PowerUps.Count ? _steps : new int[Steps.PowerUps.Count];
        for (int i = 0; i < _steps.Length; i++)
        {
            _steps[i] = Steps.Bought(Prefs, Steps.PowerUps[i]);
        }

        if (PowerUps == null)
        {
            return;
        }

        PowerUps.InvincibleDuration = Steps.Duration(PowerUp.Invincible, StepsOf(PowerUp.Invincible));
        PowerUps.CoinMagnetDuration = Steps.Duration(PowerUp.CoinMagnet, StepsOf(PowerUp.CoinMagnet));
        PowerUps.FastRunDuration = Steps.Duration(PowerUp.FastRun, StepsOf(PowerUp.FastRun));
    }
}
