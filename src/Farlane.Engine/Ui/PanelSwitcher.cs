namespace Farlane.Engine;

/// <summary>
/// Keeps one interface panel open at a time, each panel known by its animation controller. Opening a
/// panel switches it on and slides it in from the right while the panel open before slides out to the
/// left and is switched off once it is out. The slides run in real time, so menus move also while the
/// game is paused. Each controller's bool <see cref="OpenParameter"/> follows too, for controllers that
/// animate more than the slide.
/// </summary>
public sealed class PanelSwitcher : Behaviour
{
    public const string OpenParameter = "Open";

    private readonly List<(UiElement Element, Vec2 Home)> _homes = new();
    private Animator? _open;
    private Animator? _closing;
    private float _progress = 1f;

    /// <summary>Real seconds a slide takes; 0 switches at once.</summary>
    public float SlideSeconds { get; set; } = 0.3f;

    /// <summary>Reference pixels a panel travels: by default the width of the screen, from just off it.</summary>
    public float SlideDistance { get; set; } = Canvas.ReferenceWidth;

    /// <summary>The panel shown when the scene starts (it does not slide in).</summary>
    public Animator? InitiallyOpen { get; set; }

    /// <summary>The panel opened last.</summary>
    public Animator? Open => _open;

    /// <summary>The panel sliding out, until it is out.</summary>
    public Animator? Closing => _closing;

    public bool Sliding => _progress < 1f;

    /// <summary>Makes <paramref name="panel"/> the open panel; the one open before slides out.</summary>
    public void OpenPanel(Animator? panel)
    {
        if (panel == null || panel.IsDestroyed)
        {
            Log.Warning($"{nameof(PanelSwitcher)} on \"{Owner.Name}\" was asked to open a panel that is not there");
            return;
        }

        if (panel == _open)
        {
            panel.Owner.SetActive(true);
            return;
        }

        // A slide still under way ends where it was going before the next begins.
        Finish();
        Remember(_open);
        Remember(panel);
        _closing = _open;
        _open = panel;
        panel.Owner.SetActive(true);
        panel.SetBool(OpenParameter, true);
        _closing?.SetBool(OpenParameter, false);
        _progress = 0f;
        if (SlideSeconds <= 0f)
        {
            Finish();
            return;
        }

        Place(0f);
    }

    protected override void Start()
    {
        if (InitiallyOpen != null && _open == null)
        {
            _open = InitiallyOpen;
            Remember(_open);
            _open.SetBool(OpenParameter, true);
        }
    }

    protected override void Update()
    {
        if (_progress >= 1f)
        {
            return;
        }

        _progress += Time.UnscaledDeltaTime / SlideSeconds;
        if (_progress >= 1f)
        {
            Finish();
            return;
        }

        Place(_progress);
    }

    private void Finish()
    {
        _progress = 1f;
        Offset(_open, 0f);

        // Out of sight, the closed panel goes back where it rests, whoever shows it next.
        if (_closing != null && !_closing.IsDestroyed)
        {
            Offset(_closing, 0f);
            _closing.Owner.SetActive(false);
        }

        _closing = null;
    }

    /// <summary>Both panels at fraction <paramref name="t"/> of the slide, eased at both ends.</summary>
    private void Place(float t)
    {
        float e = t * t * (3f - 2f * t);
        Offset(_open, (1f - e) * SlideDistance);
        Offset(_closing, -e * SlideDistance);
    }

    private void Offset(Animator? panel, float dx)
    {
        if (panel == null || panel.IsDestroyed)
        {
            return;
        }

        UiElement? element = panel.Owner.GetComponent<UiElement>();
        int i = IndexOf(element);
        if (i >= 0)
        {
            element!.Offset = _homes[i].Home + new Vec2(dx, 0f);
        }
    }

    /// <summary>Notes where a panel rests, the first time the switcher sees it (before it ever moved it).</summary>
    private void Remember(Animator? panel)
    {
        UiElement? element = panel?.Owner.GetComponent<UiElement>();
        if (element != null && IndexOf(element) < 0)
        {
            _homes.Add((element, element.Offset));
        }
    }

    private int IndexOf(UiElement? element)
    {
        if (element == null)
        {
            return -1;
        }

        for (int i = 0; i < _homes.Count; i++)
        {
            if (_homes[i].Element == element)
            {
                return i;
            }
        }

        return -1;
    }
}
