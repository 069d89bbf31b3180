using System.Globalization;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Store;
using Farlane.Testing;

namespace Farlane.Game.Tests.Store;

/// <summary>
/// A runtime whose scenes hold a store, or the game flow manager with its graphics slider, or both. The
/// preference store is in memory unless a folder is given; it outlives each new scene, as it outlives a
/// scene load in the game. Nothing has started until <see cref="Run"/>.
/// </summary>
internal sealed class StoreFixture : TestGame
{
    public StoreFixture(string? prefsFolder = null)
        : this(new RecordingSoundDevice(), prefsFolder)
    {
    }

    private StoreFixture(RecordingSoundDevice sound, string? prefsFolder)
        : base(prefsFolder: prefsFolder, sound: sound, seed: 7)
    {
        Sound = sound;
    }

    public RecordingSoundDevice Sound { get; }

    public AudioClip BuyClip { get; } = new("buy", new float[8]);

    public PreferenceStore Prefs => Runtime.Prefs;

    public float Money
    {
        get => Prefs.GetFloat("MoneyAvailable");
        set => Prefs.SetFloat("MoneyAvailable", value);
    }

    public static StoreObject OneOff(int id, float price) => new() { Name = "item" + id, ObjectId = id, price = price };

    public static StoreObject Exhaustible(int id, float price, float max) =>
        new() { Name = "item" + id, ObjectId = id, price = price, ExhaustibleType = true, MaxUnitPurchase = max };

    /// <summary>Adds a store with its sound source to the current scene.</summary>
    public StoreManager AddStore(params StoreObject[] items)
    {
        SceneObject o = Runtime.Scene.CreateObject("Store");
        o.AddComponent(new SoundSource());
        var store = o.AddComponent(new StoreManager { BuySound = BuyClip });
        store.Items.AddRange(items);
        return store;
    }

    /// <summary>Adds the flow manager and a graphics slider from 0 to 4 to the current scene.</summary>
    public GUIManagerUGUI AddFlowManager(out Slider slider)
    {
        slider = Runtime.Scene.CreateObject("GraphicsSlider").AddComponent(new Slider { Min = 0f, Max = 4f });
        return Runtime.Scene.CreateObject("GUIManager").AddComponent(new GUIManagerUGUI { GraphicsSlider = slider });
    }

    /// <summary>A scene load: every object goes, the preferences stay.</summary>
    public void NewScene() => Runtime.NewEmptyScene();

    public void Run(int frames = 1) => Host.Run(frames);

    public int Units(int id) => Prefs.GetInt(id.ToString(CultureInfo.InvariantCulture) + "unitsBought");

    public int Bought(int id) => Prefs.GetInt(id.ToString(CultureInfo.InvariantCulture) + "isBought");

    /// <summary>The log since the last <see cref="ClearLog"/>, as level and text.</summary>
    public List<(LogLevel, string)> Messages()
    {
        var list = new List<(LogLevel, string)>();
        // The log folds a repeated message into one entry; each repeat is a message here.
        foreach (LogEntry e in Log.Entries)
        {
            for (int i = 0; i < e.Count; i++)
            {
                list.Add((e.Level, e.Message));
            }
        }

        return list;
    }

    public void ClearLog() => Log.Clear();

    /// <summary>Runs <paramref name="body"/> under a locale whose minus sign and decimal separator are not ASCII's.</summary>
    public static void UnderForeignLocale(Action body)
    {
        CultureInfo old = CultureInfo.CurrentCulture;
        var foreign = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        foreign.NumberFormat.NegativeSign = "\u2212";
        foreign.NumberFormat.NumberDecimalSeparator = ",";
        foreign.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = foreign;
        try
        {
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }
}
