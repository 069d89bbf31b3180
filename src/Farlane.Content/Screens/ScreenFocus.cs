using Farlane.Engine;

namespace Farlane.Content.Screens;

/// <summary>
/// Puts the keyboard and gamepad focus on a screen's first button when the screen opens, and again when
/// the focus was lost (its widget went away), so Enter and the gamepad's A always have something to press.
/// A screen that opens others (the main menu, the settings) can give the focus back to the widget that had
/// it when the player went on, so that coming back from a panel finds the button that opened it.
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

    protected override void Update()
    {
        Selectable? now = Runtime.Ui.Focused;
        if (now == null || !now.IsActiveAndEnabled)
        {
            FocusFirst();
        }
        else if (RememberFocus && IsOnThisScreen(now))
        {
            _last = now;
        }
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
