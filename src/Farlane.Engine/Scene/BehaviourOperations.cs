using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Farlane.Engine;

/// <summary>
/// The parameterless operations of behaviour types by name (for delayed calls, messages and buttons),
/// looked up once per type and name and shared by every behaviour of the type: the first call of an
/// operation on a new copy allocates nothing. Only type information is kept, so runtimes share it safely.
/// </summary>
internal static class BehaviourOperations
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Behaviour>?> Operations = new();

    private static readonly MethodInfo OpenCall = typeof(BehaviourOperations).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The operation <paramref name="name"/> of <paramref name="type"/>, called on the behaviour it is given; null when it has none.</summary>
    public static Action<Behaviour>? Find(Type type, string name) =>
        Operations.TryGetValue((type, name), out Action<Behaviour>? found)
            ? found
            : Operations.GetOrAdd((type, name), static key => Make(key.Type, key.Name));

    // The installable build trims only the .NET libraries: the game's own assemblies, whose behaviours
    // these operations belong to, are kept whole, so every method looked up here is there.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Behaviour types live in assemblies the publish profile keeps whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "Open<T> is instantiated over behaviour types from assemblies kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The game is not compiled ahead of time.")]
    private static Action<Behaviour>? Make(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, AnyInstance, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(void) || m.ContainsGenericParameters)
        {
            return null;
        }

        return (Action<Behaviour>)OpenCall.MakeGenericMethod(type).Invoke(null, new object[] { m })!;
    }

    private static Action<Behaviour> Open<T>(MethodInfo m)
        where T : Behaviour
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), null, m);
        return b => call((T)b);
    }
}
