using Farlane.Engine;
using Farlane.Game.Saves;

namespace Farlane.Game.Score;

/// <summary>
/// The three missions the player holds, kept in the preference store ("Mission.1" to "Mission.3" and
/// "Mission.Next"), so they last between starts. A run's figures are reported as they grow; a mission they
/// meet pays its coins into the coins to spend ("MoneyAvailable", <see cref="CoinBalance"/>) at once and its slot takes the next mission of the endless list.
/// </summary>
public sealed class MissionBoard
{
    public const int Slots = 3;

    private readonly PreferenceStore _prefs;
    private readonly int _worlds;
    private readonly IntPref[] _slots = new IntPref[Slots];

    /// <param name="worlds">How many worlds the road has: a world mission asks for one of them.</param>
    public MissionBoard(PreferenceStore prefs, int worlds)
    {
        _prefs = prefs;
        _worlds = worlds;
        for (int i = 0; i < Slots; i++)
        {
            _slots[i] = PrefKeys.Mission(i);
        }
    }

    /// <summary>The mission in slot <paramref name="slot"/>: a saved number out of range (a hand-edited file) reads as the slot's first.</summary>
    public Mission this[int slot]
    {
        get
        {
            int saved = _slots[slot].Read(_prefs);
            return Mission.Nth(saved > 0 ? saved - 1 : slot, _worlds);
        }
    }

    /// <summary>The number of the mission that comes next, never one a slot holds.</summary>
    public int Next => Math.Max(PrefKeys.MissionNext.Read(_prefs), Slots);

    /// <summary>Writes every key the board uses, so meeting a mission later adds none (and allocates nothing).</summary>
    public void Keep()
    {
        for (int i = 0; i < Slots; i++)
        {
            _slots[i].Write(_prefs, this[i].Number + 1);
        }

        PrefKeys.MissionNext.Write(_prefs, Next);

        // The coins a mission pays go here: the key is there before the first is met.
        CoinBalance.Write(_prefs, CoinBalance.Read(_prefs));
    }

    /// <summary>
    /// A run's figure of one kind has reached <paramref name="value"/>: each mission of that kind it meets is paid and
    /// replaced. Returns the slot of the first mission met (its mission in <paramref name="met"/>), or −1.
    /// </summary>
    public int Report(MissionKind kind, int value, out Mission met)
    {
        met = default;
        int first = -1;
        for (int i = 0; i < Slots; i++)
        {
            Mission m = this[i];
            if (m.Kind != kind || value < m.Target)
            {
                continue;
            }

            CoinBalance.Write(_prefs, CoinBalance.Read(_prefs) + m.Reward);
            int next = Next;
            _slots[i].Write(_prefs, next + 1);
            PrefKeys.MissionNext.Write(_prefs, next + 1);
            if (first < 0)
            {
                first = i;
                met = m;
            }
        }

        return first;
    }
}
