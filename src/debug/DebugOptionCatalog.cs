using System.Reflection;

namespace Scripts.DebugConsole;

/// <summary>One option of a container as the console shows it.</summary>
/// <param name="Category">Group the option is shown in.</param>
/// <param name="Label">Text shown for it.</param>
/// <param name="Order">Position inside the category.</param>
/// <param name="Member">The property (an edited value) or the parameterless method (an action).</param>
public sealed record DebugOption(string Category, string Label, int Order, MemberInfo Member)
{
    /// <summary>True for an action (a method), false for a value (a property).</summary>
    public bool IsAction => Member is MethodInfo;
}

/// <summary>Reads the <see cref="DebugOptionAttribute"/> options of a container, and holds the containers the console shows.</summary>
public static class DebugOptionCatalog
{
    private const BindingFlags OptionMembers = BindingFlags.Instance | BindingFlags.Public;

    private static readonly List<object> _containers = new();

    /// <summary>The option containers registered so far, in registration order.</summary>
    public static IReadOnlyList<object> Containers => _containers;

    /// <summary>Adds a container once; a second registration of the same object changes nothing.</summary>
    public static void Register(object container)
    {
        if (!_containers.Contains(container)) _containers.Add(container);
    }

    /// <summary>
    /// The options of a container type, by category name and then by order (members of equal order keep their
    /// declaration order). Methods with parameters cannot be buttons and are left out.
    /// </summary>
    public static IReadOnlyList<DebugOption> Describe(Type containerType)
    {
        var options = new List<DebugOption>();
        foreach (var member in containerType.GetMembers(OptionMembers).OrderBy(m => m.MetadataToken))
        {
            if (member.GetCustomAttribute<DebugOptionAttribute>() is not { } attribute) continue;
            if (member is MethodInfo method && method.GetParameters().Length > 0) continue;
            if (member is not (PropertyInfo or MethodInfo)) continue;
            options.Add(new DebugOption(attribute.Category, attribute.Label ?? member.Name, attribute.Order, member));
        }
        return options.OrderBy(o => o.Category, StringComparer.Ordinal).ThenBy(o => o.Order).ToList();
    }

    internal static void ResetForTests() => _containers.Clear();
}
