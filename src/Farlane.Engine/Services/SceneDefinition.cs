namespace Farlane.Engine;

/// <summary>An entry of the scene list: a name and the builder that lays the scene's objects out.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
