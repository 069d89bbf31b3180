namespace Farlane.Engine;

/// <summary>A copy of a template built ahead: its root, the objects it left at the top of the scene, and those to wake.</summary>
internal sealed record PrebuiltCopy(SceneObject Root, List<SceneObject> Roots, List<SceneObject> Pending);
