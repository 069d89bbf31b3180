namespace Farlane.Engine;

/// <summary>
/// A recipe for an object tree. Every copy is built fresh by the builder, so no two copies share
/// a list or any other state.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> _build;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new tree in the scene. Use <see cref="Scene.Instantiate(Template, Vec3, Quat, SceneObject?)"/> to place a copy.</summary>
    internal SceneObject Build(Scene scene)
    {
        SceneObject root = _build(scene);
        if (root.Scene != scene)
        {
            throw new InvalidOperationException($"template '{Name}' built its object in another scene");
        }

        return root;
    }

    public override string ToString() => Name;
}
