using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Farlane.Desktop.Host;

/// <summary>
/// Generic code made for value types (a dictionary keyed by a float or by a struct, a list of matrices, a nullable
/// enumeration, a tuple) is compiled for each such type on its own, the first time it is called; compiling the game's
/// own methods ahead leaves it to the frames. Here the generic types the game's assemblies name with a value type
/// among their arguments (in fields, parameters and results) have their methods compiled ahead too, with
/// the generic types nested in them (a dictionary's key collection and enumerators). What those methods call in
/// other generic types (comparers) and overridden methods are still compiled when first called.
/// </summary>
internal static class ValueTypeGenerics
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Compiles the methods of every generic type over a value type that <paramref name="assembly"/> names.</summary>
    [RequiresUnreferencedCode("Lists every type of the assembly and the members of the generic types it names.")]
    public static void Compile(Assembly assembly) => Compile(assembly.GetTypes());

    /// <summary>Compiles the methods of every generic type over a value type that <paramref name="types"/> name.</summary>
    [RequiresUnreferencedCode("Lists the members of the types and of the generic types they name.")]
    public static void Compile(IEnumerable<Type> types)
    {
        var found = new HashSet<Type>();
        foreach (Type type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (FieldInfo f in type.GetFields(Declared))
            {
                Collect(f.FieldType, found);
            }

            foreach (MethodBase m in type.GetMethods(Declared).Concat<MethodBase>(type.GetConstructors(Declared)))
            {
                if (m.ContainsGenericParameters)
                {
                    continue;
                }

                if (m is MethodInfo mi)
                {
                    Collect(mi.ReturnType, found);
                }

                foreach (ParameterInfo p in m.GetParameters())
                {
                    Collect(p.ParameterType, found);
                }
            }
        }

        foreach (Type generic in found)
        {
            Prepare(generic);
        }
    }

    /// <summary>Adds <paramref name="t"/> (and what it is made of) when it is a generic type with a value type among its arguments.</summary>
    [RequiresUnreferencedCode("Makes the generic types nested in those found.")]
    private static void Collect(Type t, HashSet<Type> found)
    {
        while (t.HasElementType)
        {
            // Arrays, references and pointers: what they hold.
            t = t.GetElementType()!;
        }

        if (!t.IsConstructedGenericType || t.ContainsGenericParameters)
        {
            return;
        }

        Type[] args = t.GenericTypeArguments;
        foreach (Type a in args)
        {
            Collect(a, found);
        }

        if (!args.Any(a => a.IsValueType) || !found.Add(t))
        {
            return;
        }

        foreach (Type nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            // A nested type of a generic type takes its outer type's arguments first.
            if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == args.Length)
            {
                try
                {
                    found.Add(nested.MakeGenericType(args));
                }
                catch (ArgumentException)
                {
                    // Arguments the nested type's constraints refuse: never made by the game.
                }
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Members the trimmer removed are never called: whatever is left is compiled.")]
    private static void Prepare(Type generic)
    {
        RuntimeTypeHandle[] instantiation = generic.GenericTypeArguments.Select(a => a.TypeHandle).ToArray();
        foreach (MethodBase m in generic.GetMethods(Declared).Concat<MethodBase>(generic.GetConstructors(Declared)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.IsStatic && m.IsConstructor))
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle, instantiation);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
            {
                // One the runtime will not compile ahead: it is compiled when first called, as before.
            }
        }
    }
}
