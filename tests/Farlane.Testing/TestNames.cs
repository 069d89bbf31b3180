using System.Reflection;

namespace Farlane.Testing;

/// <summary>
/// The test suite's one naming style: test methods, and the classes that hold them, are named in PascalCase with
/// no underscore (<c>TheMenuTheRunAndTheDeathScreenAreRealPictures</c>), so a filter, a skip reason or a report
/// names every test the same way. Each test project holds a test that asks this of its own assembly.
/// </summary>
public static class TestNames
{
    /// <summary>The test methods (and their classes) of <paramref name="tests"/> not named in that style, as "Class.Method".</summary>
    public static IReadOnlyList<string> Astray(Assembly tests)
    {
        var astray = new List<string>();
        foreach (Type type in tests.GetTypes())
        {
            const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.Instance | BindingFlags.Static;
            foreach (MethodInfo method in type.GetMethods(Declared))
            {
                if (!IsTest(method))
                {
                    continue;
                }

                if (!InStyle(method.Name) || !InStyle(type.Name))
                {
                    astray.Add($"{type.Name}.{method.Name}");
                }
            }
        }

        return astray;
    }

    /// <summary>A test is a method with an attribute the test framework runs: its fact attribute or one derived from it (a theory, a window test's).</summary>
    private static bool IsTest(MethodInfo method)
    {
        foreach (CustomAttributeData attribute in method.CustomAttributes)
        {
            for (Type? t = attribute.AttributeType; t != null; t = t.BaseType)
            {
                if (t.FullName == "Xunit.FactAttribute")
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool InStyle(string name) => name.Length > 0 && char.IsUpper(name[0]) && !name.Contains('_');
}
