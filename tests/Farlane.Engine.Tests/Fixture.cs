namespace Farlane.Engine.Tests;

/// <summary>A runtime with an empty scene, scripted input and random draws, stepped at 60 frames a second.</summary>
internal sealed class Fixture
{
    public Fixture(string? prefsFolder = null, ScriptedRandom? random = null)
    {
        Input = new ScriptedInput();
        Random = random ?? new ScriptedRandom();
        Runtime = new Runtime(new RuntimeOptions
        {
            Input = Input,
            Random = Random,
            PrefsFolder = prefsFolder,
            RethrowBehaviourErrors = false,
        });
        Scene = Runtime.NewEmptyScene();
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    public ScriptedInput Input { get; }

    public ScriptedRandom Random { get; }

    public HeadlessHost Host { get; }

    /// <summary>What the probes said, in the order they said it.</summary>
    public List<string> Calls { get; } = new();

    public void Frames(int n = 1) => Host.Run(n);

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
