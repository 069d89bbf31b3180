namespace Farlane.Desktop.Replays;

/// <summary>The keys of a replay being watched that went down this frame; the host reads them, the replayed game never sees them.</summary>
[Flags]
public enum WatchKeys
{
    None = 0,

    /// <summary>Space or P, the gamepad's Start: pause and resume.</summary>
    Pause = 1,

    /// <summary>2 or Tab, the gamepad's Y: normal or double speed.</summary>
    Speed = 2,

    /// <summary>Escape or Backspace, the gamepad's B: back to the game.</summary>
    Leave = 4,
}
