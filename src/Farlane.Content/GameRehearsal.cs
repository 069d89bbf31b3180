using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Content;

/// <summary>
/// A throwaway copy of the game, built and run for a few frames of each of its scenes: the code of the first
/// frames and of building each scene (every behaviour's start and first steps, the interface's drawing order) is
/// compiled by then. The window's start-up runs it on another thread while the window opens; the first-frames
/// benchmark runs it to measure the same case. It has no input, no sound, no log output and keeps its preferences
/// in memory, so it touches nothing of the player's.
/// </summary>
public static class GameRehearsal
{
    /// <summary>Enough frames for every behaviour of a scene to start and take its first steps.</summary>
    public const int Frames = 3;

    /// <summary>Frames of a run played in the rehearsal: its start, the first physics steps of running, the HUD counting.</summary>
    public const int RunFrames = 20;

    public static void Run()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Register(rt);
        var order = new List<UiElement>();
        for (int scene = 0; scene < rt.Scenes.Scenes.Count; scene++)
        {
            rt.LoadNow(scene);
            for (int i = 0; i < Frames; i++)
            {
                rt.Frame(1f / 60f);
            }

            order.Clear();
            rt.Ui.DrawOrder(rt.Scene, order);
        }
    }

    /// <summary>
    /// A run, and the way out of it into the next, in a throwaway copy of the game: the game scene loaded as "Play
    /// again" loads it (its run starts at once) and played for a moment, then torn down with the run under way (the
    /// run's end, its record, the behaviours' ends, the bodies and colliders taken out) and built again on this thread.
    /// The window runs it once its first frame is drawn, not beside the start: its garbage would fall in the start.
    /// </summary>
    public static void RunAndReload()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Register(rt);
        int game = rt.Scenes.Scenes.Count - 1;
        rt.NextSceneArgument = GUIManagerUGUI.PlayAgainArgument;
        rt.LoadNow(game);
        for (int i = 0; i < RunFrames; i++)
        {
            rt.Frame(1f / 60f);
        }

        rt.LoadNow(game);
        rt.Frame(1f / 60f);
    }

    /// <summary>
    /// Compiles every method and constructor of <paramref name="assembly"/> without running it. Compiling a method does
    /// not compile what it calls, so naming a few entry points would leave each small helper to the first frame that
    /// calls it. The runtime passes over overridden and interface methods (it compiles those only when called while it
    /// tiers code); static constructors and open generic code are left too, and compiled when first called.
    /// </summary>
    [RequiresUnreferencedCode("Lists every type of the assembly.")]
    public static void CompileAhead(Assembly assembly)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsInterface)
            {
                continue;
            }

            foreach (MethodBase m in type.GetMethods(declared).Concat<MethodBase>(type.GetConstructors(declared)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || (m.IsStatic && m.IsConstructor) || (m.Attributes & MethodAttributes.PinvokeImpl) != 0)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
                {
                    // One the runtime will not compile ahead: it is compiled when first called, as before.
                }
            }
        }
    }
}
