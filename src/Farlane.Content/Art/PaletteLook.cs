using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>
/// Gives its object's mesh renderer the usual mesh or the colour-blind-safe one, whichever the player
/// picked, each time the object is switched on: a pooled obstacle or pickup takes the palette chosen last
/// whenever it is laid on the road. A new choice also reaches the ones already laid (<see cref="ShowChosen"/>).
/// </summary>
public sealed class PaletteLook : Behaviour
{
    public Mesh? Usual;
    public Mesh? Safe;

    /// <summary>Adds the look to an object that already carries its mesh renderer, and shows the chosen mesh at once.</summary>
    public static void Add(SceneObject o, Mesh usual, Mesh safe)
    {
        o.AddComponent(new PaletteLook { Usual = usual, Safe = safe });
        MeshRenderer? r = o.GetComponent<MeshRenderer>();
        if (r != null)
        {
            r.Mesh = Palette.SafeChosen(o.Scene.Runtime.Prefs) ? safe : usual;
        }
    }

    /// <summary>
    /// Shows the palette chosen now on every look in <paramref name="scene"/>, the obstacles and pickups already
    /// on the road among them: those laid while the menu was up would otherwise keep the old colours for the
    /// whole of the next run.
    /// </summary>
    public static void ShowChosen(Scene scene)
    {
        var looks = new List<PaletteLook>();
        foreach (SceneObject root in scene.Roots)
        {
            root.GetComponentsInChildren(looks);
        }

        foreach (PaletteLook look in looks)
        {
            look.Show();
        }
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        MeshRenderer? r = Owner.GetComponent<MeshRenderer>();
        if (r != null)
        {
            r.Mesh = Palette.SafeChosen(Prefs) ? Safe : Usual;
        }
    }
}
