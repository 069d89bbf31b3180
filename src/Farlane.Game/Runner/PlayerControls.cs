using Farlane.Engine;

namespace Farlane.Game.Runner;

/// <summary>The runner's controller: run state, speed, heading, lanes, jump, slide, death.</summary>
public class PlayerControls : Behaviour
{
    public enum GameState
    {
        Stopped = 0,
        Playing = 1,
        Pause = 2,
        Dead = 3,
    }

    public float speed = 10f;
    public bool dead;
    public GameState CurrentGameState = GameState.Stopped;
}
