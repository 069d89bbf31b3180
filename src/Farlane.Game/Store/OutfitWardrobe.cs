using Farlane.Engine;
using Farlane.Game.Saves;

namespace Farlane.Game.Store;

/// <summary>
/// Dresses the runner in the outfit the player chose in the store, saved under "Outfit" (0: the runner's
/// own clothes). Only an outfit really bought is worn. The change shows on the menu at once and so holds
/// for the next run; during a run the runner keeps what it started in.
/// </summary>
public sealed class OutfitWardrobe : Behaviour
{
    public static readonly IntPref Chosen = new("Outfit", 0);

    public const string WearLabel = "Wear";
    public const string WearingLabel = "Wearing";

    /// <summary>The runner's figure, dressed in the outfit worn.</summary>
    public IFigureParts? Rig;
    public Farlane.Game.Runner.PlayerControls? Runner;
    /// <summary>Each outfit's meshes, by store id.</summary>
    public IReadOnlyDictionary<int, IOutfitMeshes>? Outfits;

    /// <summary>Each outfit's wear button, by store id.</summary>
    public Dictionary<int, Button> WearButtons = new();

    // Each outfit's saved "isBought" key, made once: the buttons are checked every frame.
    private readonly Dictionary<int, IntPref> _bought = new();
    private Mesh?[] _own = Array.Empty<Mesh?>();
    private int _worn = -1;
    private int _shownChoice = -1;
    private int _shownBoughtMask = -1;

    /// <summary>What the wear button of outfit <paramref name="id"/> does: chooses it if it has been bought.</summary>
    public void Wear(int id)
    {
        if (Bought(id))
        {
            Chosen.Write(Prefs, id);
        }
    }

    protected override void Start()
    {
        if (Rig != null)
        {
            _own = new[] { MeshOf(Rig.Torso), MeshOf(Rig.Head), MeshOf(Rig.ArmL), MeshOf(Rig.ArmR), MeshOf(Rig.LegL), MeshOf(Rig.LegR) };
        }

        Dress();
    }

    protected override void Update()
    {
        if (Runner == null || Runner.CurrentGameState == Farlane.Game.Runner.PlayerControls.GameState.Stopped)
        {
            Dress();
        }

        ShowButtons();
    }

    private int Wanted()
    {
        int id = Chosen.Read(Prefs);
        return id != 0 && Outfits != null && Outfits.ContainsKey(id) && Bought(id) ? id : 0;
    }

    private void Dress()
    {
        int id = Wanted();
        if (id == _worn || Rig == null)
        {
            return;
        }

        _worn = id;
        if (id == 0)
        {
            Set(_own[0], _own[1], _own[2], _own[3], _own[4], _own[5]);
            return;
        }

        IOutfitMeshes m = Outfits![id];
        Set(m.Torso, m.Head, m.Arm, m.Arm, m.Leg, m.Leg);
    }

    private void Set(Mesh? torso, Mesh? head, Mesh? armL, Mesh? armR, Mesh? legL, Mesh? legR)
    {
        SetMesh(Rig!.Torso, torso);
        SetMesh(Rig.Head, head);
        SetMesh(Rig.ArmL, armL);
        SetMesh(Rig.ArmR, armR);
        SetMesh(Rig.LegL, legL);
        SetMesh(Rig.LegR, legR);
    }

    /// <summary>The wear buttons: "Wear" for a bought outfit, "Wearing" for the one worn; rewritten only when something changed.</summary>
    private void ShowButtons()
    {
        int choice = Wanted();
        int mask = 0;
        foreach (KeyValuePair<int, Button> kv in WearButtons)
        {
            if (Bought(kv.Key))
            {
                mask |= 1 << (kv.Key & 31);
            }
        }

        if (choice == _shownChoice && mask == _shownBoughtMask)
        {
            return;
        }

        _shownChoice = choice;
        _shownBoughtMask = mask;
        foreach (KeyValuePair<int, Button> kv in WearButtons)
        {
            bool bought = (mask & (1 << (kv.Key & 31))) != 0;
            kv.Value.Owner.SetActive(bought);
            kv.Value.Label = kv.Key == choice ? WearingLabel : WearLabel;
            kv.Value.Interactable = kv.Key != choice;
        }
    }

    private bool Bought(int id)
    {
        if (!_bought.TryGetValue(id, out IntPref key))
        {
            key = PrefKeys.IsBought(id);
            _bought[id] = key;
        }

        return key.Read(Prefs) == 1;
    }

    private static Mesh? MeshOf(SceneObject part) => part.GetComponent<MeshRenderer>()?.Mesh;

    private static void SetMesh(SceneObject part, Mesh? mesh)
    {
        MeshRenderer? r = part.GetComponent<MeshRenderer>();
        if (r != null)
        {
            r.Mesh = mesh;
        }
    }
}
