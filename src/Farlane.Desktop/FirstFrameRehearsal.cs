using Farlane.Content;
using Farlane.Engine;

namespace Farlane.Desktop;

/// <summary>
/// A throwaway copy of the game, built and run for a few frames of each of its scenes on another thread while
/// the window opens and the loading screen shows: the code of the first frames and of building each scene
/// (every behaviour's start and first steps) is compiled by then, so neither the real first frame nor the
/// frame that loads the game waits for it. It has no input, no sound, no log output and keeps its
/// preferences in memory, so it touches nothing of the player's.
/// </summary>
public static class FirstFrameRehearsal
{
    /// <summary>Enough frames for every behaviour of a scene to start and take its first steps.</summary>
    public const int Frames = 3;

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

        CompileDrawing();
    }

    /// <summary>
    /// The drawing code runs only on the game thread, with the window, so the rehearsal cannot run it: it is
    /// compiled here instead, so that the first frame that draws the world does not wait for the compiler.
    /// </summary>
    public static void CompileDrawing()
    {
        // Each type named in the call, so that the installable build's trimming keeps the methods it compiles.
        Compile(typeof(Rendering.WorldRenderer));
        Compile(typeof(Rendering.InstanceBatches));
        Compile(typeof(Rendering.MeshCache));
        Compile(typeof(Rendering.ViewMath));
        Compile(typeof(Rendering.QualityProfile));
        Compile(typeof(Rendering.DrawBatch));
        Compile(typeof(Ui.UiRenderer));
    }

    private const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
        | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;

    private static void Compile(
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods
            | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        foreach (System.Reflection.MethodInfo m in type.GetMethods(Declared))
        {
            if (!m.IsAbstract && !m.ContainsGenericParameters)
            {
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
        }
    }
}
