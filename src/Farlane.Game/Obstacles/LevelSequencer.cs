using Farlane.Engine;
using Farlane.Game.Score;

namespace Farlane.Game.Obstacles;

/// <summary>Moves the level maker through a sequence of levels as the run distance passes each entry's threshold.</summary>
public class LevelSequencer : Behaviour
{
    public int BaseLevel;
    private int runtimeLevel;
    public LevelMaker? LevelMakerScript;
    private float changeDistance;
    public List<BaseLevel> BaseLevels = new();
    private bool finished;

    /// <summary>Index of the current entry of the sequence.</summary>
    public int RuntimeLevel => runtimeLevel;

    /// <summary>Run distance beyond which the sequence moves to its next entry.</summary>
    public float ChangeDistance => changeDistance;

    /// <summary>The sequence has reached its last entry (or could not run at all).</summary>
    public bool Finished => finished;

    protected override void OnEnable()
    {
        LevelMakerScript = Owner.GetComponent<LevelMaker>();
    }

    protected override void Start()
    {
        runtimeLevel = 0;
        finished = false;

        // A sequencer that cannot run reports it once and stands still instead of failing every frame.
        if ((uint)BaseLevel >= (uint)BaseLevels.Count || BaseLevels[BaseLevel].LevelSequence.Count == 0)
        {
            Log.Error($"LevelSequencer on '{Owner.Name}': BaseLevel {BaseLevel} does not name a sequence with at least one entry ({BaseLevels.Count} sequences); levels will not change");
            finished = true;
            return;
        }

        // The level maker may have joined the object after this behaviour was enabled.
        LevelMakerScript ??= Owner.GetComponent<LevelMaker>();
        if (LevelMakerScript == null)
        {
            Log.Error($"LevelSequencer on '{Owner.Name}': there is no LevelMaker on the same object; levels will not change");
            finished = true;
            return;
        }

        changeDistance = BaseLevels[BaseLevel].LevelSequence[0].nextChangeDistance;
    }

    protected override void Update()
    {
        if (finished || !(PlayerScoreUGUI.playerDistance(Runtime) > changeDistance))
        {
            return;
        }

        List<level> sequence = BaseLevels[BaseLevel].LevelSequence;
        if (runtimeLevel + 1 == sequence.Count)
        {
            finished = true;
            return;
        }

        runtimeLevel++;
        LevelMakerScript!.SetLevel(sequence[runtimeLevel].LevelId);
        changeDistance = sequence[runtimeLevel].nextChangeDistance;
    }
}
