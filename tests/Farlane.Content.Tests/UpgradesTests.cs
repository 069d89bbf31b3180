using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Saves;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Tests;

public class UpgradesTests
{
    /// <summary>A step is bought when the coins cover it, at the price of the step; every step bought, or coins short, changes nothing.</summary>
    [Theory]
    [InlineData(0, 250f, true, 1, 0f)]
    [InlineData(0, 249f, false, 0, 249f)]
    [InlineData(3, 9000f, true, 4, 6500f)]
    [InlineData(4, 4999f, false, 4, 4999f)]
    [InlineData(5, 99999f, false, 5, 99999f)]
    [InlineData(9, 1000f, false, 9, 1000f)] // a hand-edited count past the last reads as all bought
    public void AStepIsBoughtAtItsPriceWhenTheCoinsCoverIt(int bought, float money, bool expected, int after, float left)
    {
        var prefs = new PreferenceStore();
        PrefKeys.MoneyAvailable.Write(prefs, money);
        PrefKeys.Upgrade("FastRun").Write(prefs, bought);

        Assert.Equal(expected, PowerUpSteps.Buy(prefs, PowerUp.FastRun, out float missing));
        Assert.Equal(after, prefs.GetInt("Upgrade.FastRun", -1));
        Assert.Equal(left, PrefKeys.MoneyAvailable.Read(prefs));
        Assert.Equal(!expected && bought < PowerUpSteps.Steps ? PowerUpSteps.Prices[bought] - money : 0f, missing);
    }

    [Fact]
    public void ThePricesRiseSoTheFirstStepsComeSoonAndTheLastAfterMany()
    {
        Assert.Equal(PowerUpSteps.Steps, PowerUpSteps.Prices.Length);
        for (int i = 1; i < PowerUpSteps.Prices.Length; i++)
        {
            Assert.True(PowerUpSteps.Prices[i] >= 2 * PowerUpSteps.Prices[i - 1] - 100, $"step {i + 1} costs {PowerUpSteps.Prices[i]}");
        }

        Assert.Equal(2f * PickupTuning.InvincibleDuration, PowerUpSteps.Duration(PowerUp.Invincible, PowerUpSteps.Steps));
    }

    /// <summary>The real scene's power-ups last as the steps bought say, and the HUD's timer names the steps.</summary>
    [Fact]
    public void TheStepsBoughtLengthenThePowerUpsAndTheHudSaysSo()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-upgrades").FullName;
        var before = new PreferenceStore(dir, null);
        PrefKeys.Upgrade("Invincible").Write(before, 2);
        PrefKeys.Upgrade("CoinMagnet").Write(before, 5);
        Assert.True(before.Save());

        // Read back from the file, as the next start does.
        var run = new GameRun(3, prefsFolder: dir);
        run.Host.Run(2);
        Assert.Equal(PickupTuning.InvincibleDuration * 1.4f, run.PowerUps.InvincibleDuration, 3);
        Assert.Equal(PickupTuning.CoinMagnetDuration * 2f, run.PowerUps.CoinMagnetDuration, 3);
        Assert.Equal(PickupTuning.FastRunDuration, run.PowerUps.FastRunDuration, 3);

        Assert.True(run.Within(() => run.Runner.CurrentGameState == Farlane.Game.Runner.PlayerControls.GameState.Playing, 10f));
        run.PowerUps.ActivateState(PowerUp.Invincible);
        run.Host.Run(2);
        Hud hud = run.Runtime.Scene.FindComponent<HudMeters>()!.Hud!;
        Assert.Equal(HudMeters.NameWithSteps(HudMeters.InvincibleName, 2), hud.PowerUpName.Value);
        Assert.Equal("Invincible +2", hud.PowerUpName.Value);
    }
}
