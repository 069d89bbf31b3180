using Farlane.Engine;

namespace Farlane.Game.Saves;

/// <summary>An integer kept in the preference store: its key and the value a missing key reads as.</summary>
public readonly record struct IntPref(string Key, int Default)
{
    public int Read(PreferenceStore prefs) => prefs.ReadInt(Key, Default);

    public void Write(PreferenceStore prefs, int value) => prefs.SetInt(Key, value);

    public bool Exists(PreferenceStore prefs) => prefs.HasKey(Key);
}
