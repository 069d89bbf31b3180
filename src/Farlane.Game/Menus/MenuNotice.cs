using Farlane.Engine;

namespace Farlane.Game.Menus;

/// <summary>
/// One short line telling the player why a press did nothing (not enough coins, no browser to open an
/// address), shown for <see cref="ShowSeconds"/> of real time and then taken away. It goes when its panel
/// closes, so it never greets the player on the next visit.
/// </summary>
public sealed class MenuNotice : Behaviour
{
    /// <summary>Long enough to read a line of ten words twice; short enough to be gone before the next try.</summary>
    public const float ShowSeconds = 3f;

    public Text? Line;

    private float _left;

    /// <summary>The line shown now, or null.</summary>
    public string? Shown => Line != null && Line.Owner.ActiveSelf ? Line.Value : null;

    public void Show(string message)
    {
        if (Line == null)
        {
            return;
        }

        Line.Value = message;
        Line.Owner.SetActive(true);
        _left = ShowSeconds;
    }

    protected override void Awake() => Hide();

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }

        // Real time: the menus also show while the game's clock stands still.
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Hide();
        }
    }

    private void Hide()
    {
        _left = 0f;
        Line?.Owner.SetActive(false);
    }
}
