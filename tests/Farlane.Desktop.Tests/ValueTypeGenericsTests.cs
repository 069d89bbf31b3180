using System.Runtime;
using System.Runtime.CompilerServices;
using Farlane.Desktop.Host;

namespace Farlane.Desktop.Tests;

/// <summary>
/// Generic code made for a value type that the game's code names (here dictionaries keyed by structs of this test's
/// own, which nothing else uses) is compiled ahead, so its first call on the game thread compiles what is left
/// only: members that implement an interface, and what the runtime compiles for itself.
/// </summary>
public class ValueTypeGenericsTests
{
    [Fact]
    public void AGenericTypeOverAValueTypeNamedInAFieldIsCompiledAheadWithItsNestedTypes()
    {
        ValueTypeGenerics.Compile([typeof(Named)]);
        // The test's own code apart.
        RuntimeHelpers.PrepareMethod(typeof(Named).GetMethod(nameof(Named.Use))!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(NotNamed).GetMethod(nameof(NotNamed.Use))!.MethodHandle);

        long ahead = CompiledBy(Named.Use);
        long notAhead = CompiledBy(NotNamed.Use);

        // Without: the constructor, the room's helpers, the key collection, its enumerator and their constructors.
        Assert.True(notAhead - ahead >= 5, $"compiled on first use: {ahead} for the type compiled ahead, {notAhead} for the other");
    }

    private static long CompiledBy(Func<bool> use)
    {
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.False(use());
        return JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    private readonly record struct KeyA(int A, float B);

    private readonly record struct KeyB(int A, float B);

    private sealed class Named
    {
#pragma warning disable CS0169, IDE0051 // Never used: the field's type is what is compiled.
        private Dictionary<KeyA, string>? _named;
#pragma warning restore CS0169, IDE0051

        /// <summary>The dictionary's constructor, its room made and its key collection's enumerator (a nested type).</summary>
        public static bool Use()
        {
            var d = new Dictionary<KeyA, string>();
            int room = d.EnsureCapacity(4);
            _ = d.Keys.GetEnumerator();
            return room < 4;
        }
    }

    private sealed class NotNamed
    {
        /// <summary>The same for a key type nothing compiled ahead.</summary>
        public static bool Use()
        {
            var d = new Dictionary<KeyB, string>();
            int room = d.EnsureCapacity(4);
            _ = d.Keys.GetEnumerator();
            return room < 4;
        }
    }
}
