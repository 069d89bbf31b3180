using Farlane.Engine;

namespace Farlane.Game.Menus;

/// <summary>
/// Says so on the main menu when an address a button asked for (Rate us, More games) could not be opened,
/// with the address, so the player can still go there by hand.
/// </summary>
public sealed class BrowserNotice : Behaviour
{
    public const string NoBrowserPrefix = "No web browser found: ";

    public MenuNotice? Notice;

    private int _seen;

    protected override void Start() => _seen = Runtime.App.UnopenedCount;

    protected override void Update()
    {
        AppControl app = Runtime.App;
        if (app.UnopenedCount == _seen)
        {
            return;
        }

        _seen = app.UnopenedCount;
        Notice?.Show(NoBrowserPrefix + app.LastUnopened);
    }
}
