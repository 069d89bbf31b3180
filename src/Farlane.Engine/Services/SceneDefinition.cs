namespace Farlane.Engine;

/// <summary>An entry of the scene list: a name and the builder that lays the scene's objects out.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build)
{
    /// <summary>
    /// Work done before the build that needs no running scene and touches none of the runtime's services (meshes,
    /// templates, sound samples: pure data made once). An asynchronous load does it on a worker thread, one step
    /// after the other, and its progress counts the steps; a load now does it on the game thread. Each step must
    /// be safe to run again (made once, then kept).
    /// </summary>
    public IReadOnlyList<Action> Preparation { get; init; } = Array.Empty<Action>();

    /// <summary>
    /// Whether <see cref="Build"/> touches nothing but the scene it is given (no service of the runtime: no
    /// random draw, preference, log or sound table), so that an asynchronous load may build the scene's objects
    /// on a worker thread while the current scene goes on. The objects wake at the switch, on the game thread.
    /// </summary>
    public bool BuildsDetached { get; init; }
}
