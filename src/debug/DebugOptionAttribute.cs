namespace Scripts.DebugConsole;

/// <summary>
/// Marks a property or a parameterless method of an option container as an option of the debug console: the console
/// groups options by <see cref="Category"/>, orders them by <see cref="Order"/> and shows <see cref="Label"/> (the
/// member's own name when no label is given). Properties are edited values, methods are action buttons.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class DebugOptionAttribute : Attribute
{
    /// <summary>An option in <paramref name="category"/>, shown as <paramref name="label"/> at position <paramref name="order"/>.</summary>
    public DebugOptionAttribute(string category, string? label = null, int order = 0)
    {
        Category = category;
        Label = label;
        Order = order;
    }

    /// <summary>Group the option is shown in.</summary>
    public string Category { get; }

    /// <summary>Text shown for the option; null means the member's name.</summary>
    public string? Label { get; }

    /// <summary>Position inside its category; lower comes first.</summary>
    public int Order { get; }
}
