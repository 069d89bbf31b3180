using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>How many objects and components a scene holds: a frame that raises it made new copies (a pool grew).</summary>
public static class SceneSize
{
    public static int Count(Scene scene)
    {
        int n = 0;
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Parent == null)
            {
                n += Count(roots[i]);
            }
        }

        return n;
    }

    private static int Count(SceneObject o)
    {
        int n = 1 + o.Components.Count;
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            n += Count(children[i]);
        }

        return n;
    }
}
