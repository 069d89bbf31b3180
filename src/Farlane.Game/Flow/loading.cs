using System.Collections;
using Farlane.Engine;

namespace Farlane.Game.Flow;

/// <summary>
/// The loading screen: each time it is switched on it shows for <see cref="ShowSeconds"/> of scaled time,
/// then loads the scene named <see cref="_scnname"/> in the background. A name that names no other scene
/// of the game is reported and the game scene is loaded instead, so the screen never loads itself for ever.
/// </summary>
#pragma warning disable CS8981 // the name the scenes know
public class loading : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The scene loaded when <see cref="_scnname"/> names none that can follow the loading screen.</summary>
    public const string GameSceneName = "Game";

    public const float ShowSeconds = 2f;

    public string? _scnname;

    protected override void OnEnable()
    {
        // The next scene is prepared and built behind the screen while it shows, so the switch has little left to do.
        Runtime.Scenes.Preload(CanLoad(_scnname) ? _scnname : GameSceneName);
        StartRoutine(Load());
    }

    private bool CanLoad([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? name) => name != null && Runtime.Scenes.IndexOf(name) >= 0 && name != Scene.Name;

    private IEnumerator Load()
    {
        yield return new WaitForSeconds(ShowSeconds);
        SceneManager scenes = Runtime.Scenes;
        string? name = _scnname;
        if (!CanLoad(name))
        {
            Log.Error($"loading screen \"{Owner.Name}\": \"{name}\" is no scene it can load; loading \"{GameSceneName}\"");
            name = GameSceneName;
        }

        scenes.LoadSceneAsync(name);
    }
}
