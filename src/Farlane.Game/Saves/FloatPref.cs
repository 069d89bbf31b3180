using Farlane.Engine;

namespace Farlane.Game.Saves;

/// <summary>A float kept in the preference store: its key and the value a missing key reads as.</summary>
public readonly record struct FloatPref(string Key, float Default)
{
    public float Read(PreferenceStore prefs) => prefs.ReadFloat(Key, Default);

    public void Write(PreferenceStore prefs, float value) => prefs.SetFloat(Key, value);

    public bool Exists(PreferenceStore prefs) => prefs.HasKey(Key);
}
