using System.Globalization;
using Farlane.Engine;

namespace Farlane.Game.Achievements;

/// <summary>
/// The achievement list: records each completed achievement in the preferences, under its title followed
/// by its index in the list, and at the scene's start shows the check mark of every one completed so far.
/// </summary>
public class AchivementsUGUI : Behaviour
{
    public List<Achivement> achivements = new();

    // Saved keys by index, made once: completions are reported every frame while their condition holds.
    private readonly List<string> _keys = new();
    private readonly List<string?> _keyTitles = new();

    protected override void Start() => init();

    /// <summary>Records achievement <paramref name="id"/> as completed; an id outside the list is logged and ignored.</summary>
    public void CompleteAnAchivement(int id)
    {
        if (id < 0 || id >= achivements.Count)
        {
            Log.Info("unavailable Achivement");
            return;
        }

        Prefs.SetInt(KeyOf(id), 1);
    }

    /// <summary>The saved key of achievement <paramref name="id"/>: its title followed by the decimal form of the id.</summary>
    internal string KeyOf(int id)
    {
        string title = achivements[id]?.Title ?? "";
        while (_keys.Count <= id)
        {
            _keys.Add("");
            _keyTitles.Add(null);
        }

        // Made again only when the title is another string than the one the key was made from.
        if (!ReferenceEquals(_keyTitles[id], title))
        {
            _keyTitles[id] = title;
            _keys[id] = title + id.ToString(CultureInfo.InvariantCulture);
        }

        return _keys[id];
    }

    private void init()
    {
        Dictionary<string, int>? firstWithKey = null;
        for (int i = 0; i < achivements.Count; i++)
        {
            Achivement? a = achivements[i];
            string key = KeyOf(i);

            // Keys are a plain concatenation, kept so saved completions stay valid: "T1" at 1 and "T" at 11
            // both save under "T11" and complete together.
            firstWithKey ??= new Dictionary<string, int>(StringComparer.Ordinal);
            if (firstWithKey.TryGetValue(key, out int other))
            {
                Log.Warning($"AchivementsUGUI on '{Owner.Name}': achievements \"{achivements[other]?.Title}\" ({other}) and \"{a?.Title}\" ({i}) share the saved key \"{key}\"; completing one completes both");
            }
            else
            {
                firstWithKey.Add(key, i);
            }

            if (a?.CheckMarkImage == null)
            {
                Log.Warning($"AchivementsUGUI on '{Owner.Name}': achievement \"{a?.Title}\" ({i}) has no check mark image");
                continue;
            }

            a.CheckMarkImage.Owner.SetActive(Prefs.GetInt(key) == 1);
        }
    }
}
