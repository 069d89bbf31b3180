using Farlane.Engine;

namespace Farlane.Game.Menus;

/// <summary>
/// Puts the keyboard and gamepad focus on a screen's first button when the screen opens, and again when
/// the focus was lost (its widget went away), so Enter and the gamepad's A always have something to press.
/// A screen that opens others (the main menu, the settings) can give the focus back to the widget that had
/// it when the player went on, so that coming back from a panel finds the button that opened it. When the
/// focused widget of the screen goes away while the screen stays (the store's buy button of a pack that is full,
/// of an outfit just bought), the focus goes to the widget left nearest to it, one of its own row first, so a
/// second Enter never presses a button the player did not aim at; it is chosen once the frame's steps have
/// shown and hidden what they will (the outfit's wear button comes in the buy button's place).
/// </summary>
public sealed class ScreenFocus : Behaviour
{
    /// <summary>The widgets to focus when the screen opens, best first: the first one on screen gets it.</summary>
    public List<Selectable> Order = new();

    /// <summary>Whether the focus comes back to this screen's widget that had it last, rather than to the first of <see cref="Order"/>.</summary>
    public bool RememberFocus;

    /// <summary>
    /// For a screen that comes up by itself (the death screen, the pause menu when the window loses the focus):
    /// opening under a screen drawn above it that holds the focus, such as the quit panel, it leaves the focus
    /// there, so Enter still presses what the player sees on top; it takes the focus once that screen goes.
    /// </summary>
    public bool YieldsToScreensAbove;

    private Selectable? _last;

    // The widget of this screen that had the focus last, while it showed.
    private Selectable? _held;

    protected override void OnEnable()
    {
        if (YieldsToScreensAbove && Runtime.Ui.NavigationRules >= UiSystem.ModalFocusNavigationRules && FocusIsAbove())
        {
            return;
        }

        FocusFirst();
    }

    /// <summary>Whether the focus is on a widget that shows, on a canvas drawn above this screen's.</summary>
    private bool FocusIsAbove()
    {
        Selectable? now = Runtime.Ui.Focused;
        return now != null && now.IsActiveAndEnabled && SortOrder(now.Owner) > SortOrder(Owner);
    }

    private static int SortOrder(SceneObject o) => o.GetComponentInParent<Canvas>()?.SortOrder ?? 0;

    protected override void OnDisable() => _held = null;

    /// <summary>
    /// Gives the focus to <paramref name="s"/>, a widget of this screen, as if the player had moved it there: a
    /// question that came up over the screen gives the focus back to the button that asked it, or, when that
    /// one went meanwhile, to the nearest one left.
    /// </summary>
    public void Hold(Selectable s)
    {
        _held = s;
        Runtime.Ui.SetFocus(s);
    }

    /// <summary>Whether the focus, when its widget goes away, goes to the nearest one left (today's rules) rather than the first.</summary>
    private bool KeepsPlace => Runtime.Ui.NavigationRules >= UiSystem.KeptFocusNavigationRules;

    protected override void Update()
    {
        Selectable? now = Runtime.Ui.Focused;
        if (now == null || !now.IsActiveAndEnabled)
        {
            if (!KeepsPlace || _held == null)
            {
                FocusFirst();
            }

            return;
        }

        if (IsOnThisScreen(now))
        {
            _held = now;
            if (RememberFocus)
            {
                _last = now;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!KeepsPlace || _held == null)
        {
            return;
        }

        Selectable? now = Runtime.Ui.Focused;
        if (now != null && now.IsActiveAndEnabled && now.Interactive)
        {
            return;
        }

        // A screen drawn over this one took the focus and went: the widget that had it here gets it back.
        Selectable? near = _held.IsActiveAndEnabled && _held.Interactive ? _held : Nearest(_held);
        _held = null;
        if (near != null)
        {
            Runtime.Ui.SetFocus(near);
        }
        else
        {
            FocusFirst();
        }
    }

    /// <summary>Of this screen's widgets that show and can be pressed, the nearest to <paramref name="gone"/>: one of its row (its parent) first, then the nearest (the one further on in <see cref="Order"/> of two as near).</summary>
    private Selectable? Nearest(Selectable gone)
    {
        Vec2 screen = Runtime.Ui.ScreenSize;
        Vec2 at = gone.ScreenRect(screen).Center;
        Selectable? best = null;
        bool bestInRow = false;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Order.Count; i++)
        {
            Selectable s = Order[i];
            if (s == gone || !s.IsActiveAndEnabled || !s.Interactive)
            {
                continue;
            }

            bool inRow = s.Owner.Parent == gone.Owner.Parent;
            float d = Vec2.Distance(s.ScreenRect(screen).Center, at);
            // As near as each other, the later one wins: the next row down, the way the player was reading.
            if ((inRow && !bestInRow) || (inRow == bestInRow && d <= bestDistance + 0.5f))
            {
                best = s;
                bestInRow = inRow;
                bestDistance = d;
            }
        }

        return best;
    }

    private bool IsOnThisScreen(Selectable s)
    {
        for (SceneObject? o = s.Owner; o != null; o = o.Parent)
        {
            if (o == Owner)
            {
                return true;
            }
        }

        return false;
    }

    private void FocusFirst()
    {
        if (RememberFocus && _last != null && _last.IsActiveAndEnabled && _last.Interactive)
        {
            Runtime.Ui.SetFocus(_last);
            return;
        }
        for (int i = 0; i < Order.Count; i++)
        {
            Selectable s = Order[i];
            if (s.IsActiveAndEnabled && s.Interactive)
            {
                Runtime.Ui.SetFocus(s);
                return;
            }
        }
    }
}
