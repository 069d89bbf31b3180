using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Store;

namespace Farlane.Game.Flow;

// A fatal hit, the death screen and the revival offered on it.
public partial class GUIManagerUGUI
{
    public const string RevivalsSuffix = " revivals available";

    /// <summary>The revival count's wording for a single one.</summary>
    public const string RevivalSuffix = " revival available";

    /// <summary>Seconds from a fatal hit to the death screen.</summary>
    public const float DeathScreenDelay = 3f;

    public SceneObject? DeathGUI;
    public SceneObject? _DeathCamera;

    /// <summary>The death screen's current score, written by the score keeper.</summary>
    public Text? CurrenScore;

    /// <summary>The store that holds the revivals; may be left empty (the revival button then stays as the scene has it).</summary>
    public StoreManager? Store;

    public SceneObject? RevivalButton;
    public Text? RevivalText;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public SceneObject? _HitEffect;

    /// <summary>The death screen is up for the current death.</summary>
    public bool IsDie;

    private readonly ShownValue _revivals = new();
    private readonly Text?[] _oneText = new Text?[1];

    /// <summary>A fatal hit: the runner dies, the death camera takes over and the death screen follows 3 s later.</summary>
    public void FncCheckDie()
    {
        p!.Die();
        if (!GameStarted)
        {
            return;
        }

        if (PauseGUI != null && PauseGUI.ActiveInHierarchy)
        {
            PauseGUI.SetActive(false);
        }

        if (_DeathCamera != null && !_DeathCamera.ActiveInHierarchy)
        {
            _DeathCamera.SetActive(true);
            FncFootSteps(false);
        }

        Invoke(nameof(FncDeath), DeathScreenDelay);
    }

    /// <summary>Shows the death screen once per death, and only while the runner still lies dead.</summary>
    private void FncDeath()
    {
        if (IsDie || p == null || p.CurrentGameState != PlayerControls.GameState.Dead)
        {
            return;
        }

        ShowBestScore();
        PauseGUI?.SetActive(false);
        DeathGUI?.SetActive(true);
        IsDie = true;
    }

    /// <summary>
    /// The revival button: while the runner is dead, uses one revival from the store and, only if one was
    /// there, continues the run. The death screen goes, so a later death brings it up again.
    /// </summary>
    public void FncRevive()
    {
        if (p == null || p.CurrentGameState != PlayerControls.GameState.Dead)
        {
            return;
        }

        if (Store == null || !Store.UseExhaustibleItem(StoreManager.RevivalId))
        {
            return;
        }

        RevivalButton?.SetActive(false);

        // Death checks from the last moments of the old life are still waiting to bring up the screen.
        CancelInvoke(nameof(FncDeath));
        DeathGUI?.SetActive(false);
        IsDie = false;
        p.Respawn();
    }

    /// <summary>The revival button shows while the store holds a revival, with the number held.</summary>
    private void ShowRevivals()
    {
        if (Store == null)
        {
            return;
        }

        int n = Store.ExhaustibleUnitsBought(StoreManager.RevivalId);
        if (n <= 0)
        {
            RevivalButton?.SetActive(false);
            return;
        }

        RevivalButton?.SetActive(true);
        _oneText[0] = RevivalText;
        if (_revivals.Stale(_oneText, n))
        {
            _revivals.WriteNumber(_oneText, n, n == 1 ? RevivalSuffix : RevivalsSuffix);
        }
    }
}
