/*
 * Searches the engine assembly by reflection for visible signatures that name a type of the native
 * drawing library. NativeTypesOnSurface walks the exported types and their declared members, and
 * IsNative judges the types it collects. One test expects an empty list for the engine, and the
 * other scans this test assembly for Leaky, so a scan that finds nothing can't pass unnoticed.
 */
using System.Reflection;
using Chordway.Engine;

namespace Chordway.Engine.Tests.Surface;

/// <summary>The native drawing layer stays inside the engine: no type of it shows on what other projects can see.</summary>
public sealed class PublicSurfaceTests
{
    /// <summary>
    /// NonPublic is needed because protected members are visible to subclasses in other projects;
    /// Visible then drops the private and internal ones.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static bool Visible(MethodBase? m) => m is not null && (m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly);

    private static bool Visible(FieldInfo f) => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly;

    /// <summary>
    /// Unwraps arrays, pointers and by-ref types, then searches generic arguments recursively, so
    /// Color[] and List&lt;Color&gt; count as native too.
    /// </summary>
    private static bool IsNative(Type type)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (type.IsGenericType && type.GetGenericArguments().Any(IsNative)) return true;
        return type.Assembly.GetName().Name == "Raylib-cs";
    }

    /// <summary>Every visible member of the assembly's visible types whose signature names a native type.</summary>
    internal static List<string> NativeTypesOnSurface(Assembly assembly)
    {
        var found = new List<string>();
        foreach (var type in assembly.GetExportedTypes())
        {
            if (type.BaseType is { } b && IsNative(b) || type.GetInterfaces().Any(IsNative)) found.Add($"{type.FullName} (base)");
            foreach (var member in type.GetMembers(Declared))
            {
                // Accessors are special-name methods and are skipped as methods, since the
                // property and event arms cover them. One visible accessor is enough to check a
                // property.
                IEnumerable<Type> types = member switch
                {
                    FieldInfo f when Visible(f) => [f.FieldType],
                    PropertyInfo p when Visible(p.GetMethod) || Visible(p.SetMethod) => [p.PropertyType, .. p.GetIndexParameters().Select(i => i.ParameterType)],
                    MethodInfo m when Visible(m) && !m.IsSpecialName => [m.ReturnType, .. m.GetParameters().Select(i => i.ParameterType)],
                    ConstructorInfo c when Visible(c) => c.GetParameters().Select(i => i.ParameterType),
                    EventInfo e when Visible(e.AddMethod) => [e.EventHandlerType!],
                    _ => [],
                };
                if (types.Any(IsNative)) found.Add($"{type.FullName}.{member.Name}");
            }
        }
        return found;
    }

    [Fact]
    public void TheEngine_ShowsNoNativeTypes() => Assert.Empty(NativeTypesOnSurface(typeof(Application).Assembly));

    /// <summary>A stand-in surface with one native type on it, to see the check find it.</summary>
    public sealed class Leaky
    {
        public Raylib_cs.Color Tint;
        public int Plain;
    }

    [Fact]
    public void TheCheck_FindsANativeFieldOnAPublicType() =>
        Assert.Contains($"{typeof(Leaky).FullName}.{nameof(Leaky.Tint)}", NativeTypesOnSurface(typeof(Leaky).Assembly));
}
