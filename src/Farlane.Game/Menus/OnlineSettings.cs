using Farlane.Engine;

namespace Farlane.Game.Menus;

/// <summary>
/// The settings' Online switch and the server's address under it. Shown only while a board server is named
/// (<see cref="OnlinePrefs.Offered"/>); otherwise the settings are exactly as they were without it.
/// </summary>
public sealed class OnlineSettings : Behaviour
{
    public const string ToggleLabel = "Online";

    public Toggle? Toggle;
    public Text? Address;

    protected override void Awake()
    {
        bool offered = OnlinePrefs.Offered.Read(Prefs) == 1;
        Toggle?.Owner.SetActive(offered);
        Address?.Owner.SetActive(offered);
        if (!offered)
        {
            return;
        }

        Toggle?.SetIsOnWithoutNotify(OnlinePrefs.Online.Read(Prefs) == 1);
        Toggle?.OnValueChanged.Add(on => OnlinePrefs.Online.Write(Prefs, on ? 1 : 0));
        if (Address != null)
        {
            Address.Value = "Server: " + (Runtime.Services.Get<IWorldBoard>()?.ServerText ?? "-");
        }
    }
}
