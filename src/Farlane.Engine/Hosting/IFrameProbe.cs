namespace Farlane.Engine;

/// <summary>
/// Watches a frame from inside, for benchmarks that want to know which part of a frame, or which
/// behaviour, costs what. The runtime has none unless one is set, and then costs nothing extra.
/// </summary>
public interface IFrameProbe
{
    /// <summary>Called when a part of the frame has finished.</summary>
    void PhaseEnded(FramePhase phase);

    /// <summary>Called after each call the engine makes into a behaviour (<paramref name="call"/> names it: "Update", "OnTriggerEnter", ...).</summary>
    void BehaviourCalled(Behaviour behaviour, string call);
}
