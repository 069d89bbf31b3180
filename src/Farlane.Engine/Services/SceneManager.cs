namespace Farlane.Engine;

/// <summary>
/// The application's scene list and loading. A load replaces every object and behaviour at the end of a
/// frame; only the runtime's services carry over.
/// </summary>
public sealed class SceneManager
{
    private readonly List<SceneDefinition> _scenes = new();
    private readonly Log _log;
    private SceneLoad? _pending;

    internal SceneManager(Log log)
    {
        _log = log;
    }

    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    /// <summary>Frames an asynchronous load takes before the switch (a loading screen has something to show).</summary>
    public int AsyncLoadFrames { get; set; } = 2;

    public SceneLoad? Pending => _pending;

    public void Add(SceneDefinition scene)
    {
        if (IndexOf(scene.Name) >= 0)
        {
            throw new InvalidOperationException($"scene list already has a scene named \"{scene.Name}\"");
        }

        _scenes.Add(scene);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Replaces the current scene with scene <paramref name="index"/> at the end of this frame.</summary>
    public SceneLoad? LoadScene(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            _log.Error($"scene {index} is not in the scene list ({_scenes.Count} scenes); nothing loaded");
            return null;
        }

        _pending = new SceneLoad(index, _scenes[index].Name, 0);
        return _pending;
    }

    public SceneLoad? LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _log.Error($"no scene named \"{name}\" in the scene list; nothing loaded");
            return null;
        }

        return LoadScene(i);
    }

    /// <summary>Loads the named scene in the background; it replaces the current scene a few frames later.</summary>
    public SceneLoad? LoadSceneAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _log.Error($"no scene named \"{name}\" in the scene list; nothing loaded");
            return null;
        }

        _pending = new SceneLoad(i, name, Math.Max(1, AsyncLoadFrames));
        return _pending;
    }

    /// <summary>End of frame: returns the load that is due now, if any.</summary>
    internal SceneLoad? TakeDue()
    {
        if (_pending == null)
        {
            return null;
        }

        if (_pending.FramesLeft > 0)
        {
            _pending.FramesLeft--;
            _pending.Progress = 0.9f * (1f - _pending.FramesLeft / (float)Math.Max(1, AsyncLoadFrames));
            return null;
        }

        SceneLoad due = _pending;
        _pending = null;
        return due;
    }
}
