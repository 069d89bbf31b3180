using Farlane.Engine;

namespace Farlane.Content.Screens;

/// <summary>
/// Puts the keyboard and gamepad focus on a screen's first button when the screen opens, and again when
/// the focus was lost (its widget went away), so Enter and the gamepad's A always have something to press.
/// </summary>
public sealed class ScreenFocus : Behaviour
{
    /// <summary>The widgets to focus when the screen opens, best first: the first one on screen gets it.</summary>
    public List<Selectable> Order = new();

    protected override void OnEnable() => FocusFirst();

    protected override void Update()
    {
        Selectable? now = Runtime.Ui.Focused;
        if (now == null || !now.IsActiveAndEnabled)
        {
            FocusFirst();
        }
    }

    private void FocusFirst()
    {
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
