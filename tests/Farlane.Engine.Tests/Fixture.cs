using Farlane.Testing;

namespace Farlane.Engine.Tests;

/// <summary>A test game whose probes write down what they were called, in order.</summary>
internal sealed class Fixture : TestGame
{
    public Fixture(string? prefsFolder = null, ScriptedRandom? random = null)
        : base(random: random, prefsFolder: prefsFolder)
    {
    }

    /// <summary>What the probes said, in the order they said it.</summary>
    public List<string> Calls { get; } = new();

    public SceneObject Object(string name, Vec3 position = default, SceneObject? parent = null)
    {
        SceneObject o = Scene.CreateObject(name, parent);
        o.LocalPosition = position;
        return o;
    }

    public Probe Probe(SceneObject o, string? name = null) =>
        o.AddComponent(new Probe { Calls = Calls, Label = name ?? o.Name });

    /// <summary>The calls logged since the last take, then forgets them.</summary>
    public List<string> Take()
    {
        var copy = new List<string>(Calls);
        Calls.Clear();
        return copy;
    }
}
