using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Farlane.Content;
using Farlane.Engine;
using Farlane.Game.History;
using Raylib_cs;

namespace Farlane.Desktop.Host;

/// <summary>
/// What the window's start-up runs on other threads while the window opens, so that the first frames do not wait
/// for the compiler: a throwaway copy of the game played for a few frames of each scene (<see cref="GameRehearsal"/>),
/// and the window's own code compiled without running (<see cref="CompileWindowCode"/>).
/// </summary>
public static class FirstFrameRehearsal
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Run()
    {
        // The window's code alongside, on a thread of its own: the first frame needs some of it before the game's rehearsal is done.
        _ = Task.Run(CompileWindowCode);
        GameRehearsal.Run();
    }

    /// <summary>
    /// The code that runs only on the game thread with the window (input, interface, drawing, and the engine
    /// parts they read: cameras, widgets, render settings, the run history at a scene's start) never runs in the
    /// rehearsal. Every method of the game's own assemblies is compiled here instead, and raylib's entry points
    /// are bound (each one's first call otherwise compiles its marshalling stub on the spot), so that neither the
    /// first frame nor the first frame that draws the world waits for the compiler. Compiling a method does not
    /// compile what it calls: naming a few entry points left each small helper they call to the frame.
    ///
    /// Generic code made for value types follows (<see cref="ValueTypeGenerics"/>). Not covered, and compiled when
    /// first called as before: overridden and interface methods (the runtime compiles those only when called while
    /// it tiers code) and static constructors.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own assemblies are not trimmed (TrimMode partial): every type listed is there.")]
    public static void CompileWindowCode()
    {
        // In the order the frames need them: the window's code first, with the generic code it makes for value types.
        Compile(typeof(DesktopHost).Assembly);
        ValueTypeGenerics.Compile(typeof(DesktopHost).Assembly);
        Compile(typeof(GameSession).Assembly);
        Compile(typeof(Runtime).Assembly);
        Prelink(typeof(Rlgl));
        Prelink(typeof(Raylib));
        Compile(typeof(RunHistoryStore).Assembly);
        Compile(typeof(GameContent).Assembly);
        ValueTypeGenerics.Compile(typeof(Runtime).Assembly);
    }

    [RequiresUnreferencedCode("Lists every type of the assembly.")]
    private static void Compile(Assembly assembly) => GameRehearsal.CompileAhead(assembly);

    private static void Prelink([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        foreach (MethodInfo m in type.GetMethods(Declared))
        {
            if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0)
            {
                continue;
            }

            try
            {
                Marshal.Prelink(m);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException or TypeLoadException)
            {
                // Declared by the binding but not in this build of the native library: never called by the game.
            }
        }
    }
}
