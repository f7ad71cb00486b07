namespace Chordway.Engine;

/// <summary>
/// Marks a non-public field as a designer field: it is read from data files and copied when a template is
/// instantiated. Public fields are designer fields unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Designer-field reflection shared by data loading and template copying.</summary>
public static class DesignerFields
{
    private static readonly Dictionary<Type, System.Reflection.FieldInfo[]> _cache = new();

    /// <summary>The designer fields of a type, base classes first.</summary>
    public static System.Reflection.FieldInfo[] Of(Type type)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<System.Reflection.FieldInfo>();
            var chain = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject); t = t.BaseType)
                chain.Push(t);
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
            foreach (var t in chain)
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) list.Add(f);
                }
            fields = list.ToArray();
            _cache[type] = fields;
            return fields;
        }
    }
}

/// <summary>
/// The values a numeric designer field accepts from a data file (inclusive). A value outside them is rejected with a
/// warning naming the file and the field, and the field keeps its built-in value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    public bool Contains(double value) => value >= Min && value <= Max;
}

/// <summary>
/// Marks an asset type that is used whole or not at all (a song's timing): a bad value anywhere fails the asset,
/// where other assets keep the built-in value of that one field.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class WholeAssetAttribute : Attribute;
