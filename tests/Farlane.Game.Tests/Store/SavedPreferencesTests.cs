using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Saves;
using Farlane.Game.Store;

namespace Farlane.Game.Tests.Store;

public class SavedPreferencesTests
{
    [Fact]
    public void AFirstStartWritesTheSixFirstRunSettingsAndAppliesNone()
    {
        var f = new StoreFixture();

        // Without a slider the frame keeps what the first start wrote; with one, the slider's value takes
        // over from the first frame (the flow tests).
        f.AddFlowManager(out Slider slider).GraphicsSlider = null;
        slider.Value = 3f;
        f.Runtime.App.SetQualityLevel(2);

        f.Run();

        Assert.Equal(6, f.Prefs.Count);

        // Floats and ints under their own types: an int key read as a float gives the default, and back.
        Assert.Equal(1f, f.Prefs.GetFloat("FirstTime", -1f));
        Assert.Equal(0.4f, f.Prefs.GetFloat("Graphics", -1f));
        Assert.Equal(1f, f.Prefs.GetFloat("Music", -1f));
        Assert.Equal(0, f.Prefs.GetInt("Fog", -1));
        Assert.Equal(0, f.Prefs.GetInt("Effects", -1));
        Assert.Equal(1, f.Prefs.GetInt("ControlType", -1));
        Assert.False(f.Prefs.HasKey("Sound"));

        Assert.Equal(2, f.Runtime.App.QualityLevel);
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void TheNextStartPutsTheSavedGraphicsValueOnTheSliderAndAppliesItsLevel()
    {
        var f = new StoreFixture();
        f.AddFlowManager(out _).GraphicsSlider = null;
        f.Run();

        f.NewScene();
        f.AddFlowManager(out Slider slider);
        f.Run();

        // The slider stands at the step of the level the stored fraction selects; the fraction stays stored.
        Assert.Equal(GUIManagerUGUI.GraphicsSliderMax, slider.Value);
        Assert.Equal(6, f.Runtime.App.QualityLevel);
        Assert.Equal(6, f.Prefs.Count);
        Assert.Equal(0.4f, f.Prefs.GetFloat("Graphics"));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 2)]
    [InlineData(2f, 3)]
    [InlineData(3f, 4)]
    [InlineData(4f, 5)]
    [InlineData(5f, 6)]
    [InlineData(0.4f, 6)]
    [InlineData(3.9999998f, 6)]
    [InlineData(-1f, 6)]
    [InlineData(float.NaN, 6)]
    public void ASavedGraphicsValueSelectsItsQualityLevelByExactEquality(float graphics, int level)
    {
        var f = new StoreFixture();
        f.Prefs.SetFloat("FirstTime", 1f);
        f.Prefs.SetFloat("Graphics", graphics);
        GUIManagerUGUI flow = f.AddFlowManager(out Slider slider);
        if (!(graphics >= slider.Min && graphics <= slider.Max))
        {
            // A slider cannot hold the value: from the first frame on it would put its nearest step in place.
            flow.GraphicsSlider = null;
        }

        f.Runtime.App.SetQualityLevel(0);

        f.Run();

        Assert.Equal(level, f.Runtime.App.QualityLevel);
        if (graphics >= slider.Min && graphics <= slider.Max)
        {
            Assert.Equal(GUIManagerUGUI.SliderStepForLevel(level), slider.Value);
        }

        // Reloading writes nothing.
        Assert.Equal(2, f.Prefs.Count);
    }

    [Theory]
    [InlineData(7, "7isBought", "7unitsBought")]
    [InlineData(70, "70isBought", "70unitsBought")]
    [InlineData(100, "100isBought", "100unitsBought")]
    [InlineData(0, "0isBought", "0unitsBought")]
    [InlineData(-3, "-3isBought", "-3unitsBought")]
    [InlineData(int.MinValue, "-2147483648isBought", "-2147483648unitsBought")]
    public void StoreItemKeysAreTheIdInPlainDigitsThenTheNameWhateverTheLocale(int id, string bought, string units)
    {
        StoreFixture.UnderForeignLocale(() =>
        {
            Assert.Equal(new IntPref(bought, 0), PrefKeys.IsBought(id));
            Assert.Equal(new IntPref(units, 0), PrefKeys.UnitsBought(id));
        });
    }

    [Theory]
    [InlineData("Runner", 3, "Runner3")]
    [InlineData("", 2, "2")]
    [InlineData(null, 2, "2")]
    [InlineData("T1", 1, "T11")]
    [InlineData("T", 11, "T11")]
    public void AchievementKeysAreAPlainJoinOfTitleAndIndex(string? title, int index, string key)
    {
        StoreFixture.UnderForeignLocale(() => Assert.Equal(key, PrefKeys.Achievement(title, index).Key));
    }

    // Players' files hold these names: a key renamed in the code silently drops the setting it kept.
    [Theory]
    [InlineData("ReduceMotion")]
    [InlineData("SafePalette")]
    [InlineData("TextSize")]
    public void TheComfortSettingsAreKeptUnderTheirSavedNamesAsWholeNumbers(string key)
    {
        IntPref pref = key switch
        {
            "ReduceMotion" => PrefKeys.ReduceMotion,
            "SafePalette" => PrefKeys.SafePalette,
            _ => PrefKeys.TextSize,
        };
        var f = new StoreFixture();
        f.Prefs.SetInt(key, 2);

        Assert.Equal(new IntPref(key, 0), pref);
        Assert.Equal(2, pref.Read(f.Prefs));
    }

    [Fact]
    public void SettingsAndPurchasesSurviveARestartOfTheProgram()
    {
        string folder = Path.Combine(Path.GetTempPath(), "farlane-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new StoreFixture(folder);
            first.Money = 30f;
            first.AddFlowManager(out _).GraphicsSlider = null;
            StoreManager store = first.AddStore(StoreFixture.Exhaustible(100, 10f, 3f));
            first.Run();
            store.BuyItem(100);
            first.Run();
            // The program ends: it waits for the preference writer, as the desktop host does at exit.
            Assert.Equal(FlushResult.Saved, first.Runtime.Prefs.Flush());

            var second = new StoreFixture(folder);
            second.AddFlowManager(out Slider slider);
            StoreManager again = second.AddStore(StoreFixture.Exhaustible(100, 10f, 3f));
            second.Run();

            Assert.Equal(GUIManagerUGUI.GraphicsSliderMax, slider.Value);
            Assert.Equal(6, second.Runtime.App.QualityLevel);
            Assert.Equal(1, again.ExhaustibleUnitsBought(100));
            Assert.Equal(20f, again.MoneyAvailable());
            Assert.DoesNotContain((LogLevel.Info, StoreManager.NewEntryMessage), second.Messages());
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
