using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Farlane.Engine;

/// <summary>
/// Which of the per-frame phases a behaviour's type has work in: those whose method it (or a base below
/// <see cref="Behaviour"/>) overrides. Worked out once per type; the answer is a fact of the compiled type, so one
/// table serves every runtime of the process.
/// </summary>
internal static class BehaviourPhases
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, Phases> Known = new();

    [Flags]
    internal enum Phases
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
        EarlyUpdate = 8,
    }

    internal static Phases Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, "FixedUpdate") ? Phases.FixedUpdate : Phases.None)
        | (Overrides(t, "Update") ? Phases.Update : Phases.None)
        | (Overrides(t, "LateUpdate") ? Phases.LateUpdate : Phases.None)
        | (Overrides(t, "EarlyUpdate") ? Phases.EarlyUpdate : Phases.None));

    // The trimmer keeps the game's own assemblies whole (only the framework is trimmed), so every behaviour's
    // phase methods are there to be found.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Behaviour types live in assemblies the trimmer keeps whole.")]
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, Instance, Type.EmptyTypes)?.GetBaseDefinition().DeclaringType == typeof(Behaviour)
        && type.GetMethod(name, Instance, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);
}
