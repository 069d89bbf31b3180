using System.Runtime.CompilerServices;
using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Content.Tests;

/// <summary>
/// A scene torn down at the end of a frame is garbage before the next one is built there: nothing keeps it (the
/// autopilot that plays it included), and the young generations are collected between the two. The next scene is
/// then built into young generations free of it, so the collection its own size brings does not fall in its first
/// frames.
/// </summary>
public class SceneSwitchMemoryTests
{
    private const float FrameTime = 1f / 60f;

    // The loading screen, the menu, the Play transition and some running.
    private const int FramesIntoTheRun = 2400;

    [Theory]
    [InlineData(true)] // the Daily button's reload: the game scene again
    [InlineData(false)] // back to the menu: the loading screen first
    public void TheOldSceneIsCollectedBeforeTheNextIsBuilt(bool sameScene)
    {
        // The steps that touch the scenes run in frames of their own: a slot of this one could keep the old scene.
        Runtime rt = IntoARun();
        WeakReference[] old = Track(rt);
        int collectedAtTearDown = -1;
        int collectionsBeforeBuild = -1;
        string? kept = null;
        rt.SceneUnloaded += _ => collectedAtTearDown = GC.CollectionCount(1);
        rt.SceneLoaded += _ =>
        {
            collectionsBeforeBuild = GC.CollectionCount(1) - collectedAtTearDown;

            // Whatever generation other tests' collections moved it to, nothing may keep it.
            GC.Collect();
            kept = string.Join(", ", old.Where(w => w.IsAlive).Select(w => w.Target?.ToString()));
        };
        Leave(rt, sameScene ? IndexOf(rt) : 0);

        Assert.True(collectionsBeforeBuild >= 1, "no collection of the young generations between the tear-down and the build");
        Assert.Equal(string.Empty, kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Runtime IntoARun()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 3, RethrowBehaviourErrors = true, Sound = new RecordingSoundDevice { MaxPlaysKept = 0 } });
        GameContent.Register(rt);
        rt.Input.Source = GameContent.Autoplay(rt, null, 3);
        rt.LoadNow(0);
        for (int i = 0; i < FramesIntoTheRun; i++)
        {
            rt.Frame(FrameTime);
        }

        Assert.Equal("Game", rt.Scene.Name);
        return rt;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int IndexOf(Runtime rt) => rt.Scene.Index;

    /// <summary>Asks for scene <paramref name="index"/> and runs the frame that ends with its load.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Leave(Runtime rt, int index)
    {
        rt.Scenes.LoadScene(index);
        rt.Frame(FrameTime);
    }

    /// <summary>
    /// The scene's runner and its roots, held weakly, from a frame of its own so that no slot here keeps them. (The
    /// scene object itself may outlive its tear-down in a slot of the frame that switched, as an empty shell.)
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] Track(Runtime rt)
    {
        var refs = new List<WeakReference> { new(rt.Scene.FindWithTag(Tags.Player)) };
        foreach (SceneObject root in rt.Scene.Roots)
        {
            refs.Add(new WeakReference(root));
        }

        return refs.ToArray();
    }
}
