using Farlane.Engine;

namespace Farlane.Game.Autoplay;

/// <summary>
/// Input that plays the game itself through the player's keys (the autopilot of --autoplay and of the demo
/// runs). The attract mode makes one for a demo and leaves a game alone that one already plays.
/// </summary>
public interface IAutopilot : IInputSource
{
}
