namespace Farlane.Engine;

/// <summary>The parts of one frame, in the order <see cref="Runtime.Frame"/> runs them.</summary>
public enum FramePhase
{
    Input,
    Starts,
    EarlyUpdates,
    Physics,
    Updates,
    Routines,
    Animators,
    LateUpdates,
    Destroys,
    Sound,
    SceneLoad,
    Prefs,
}
