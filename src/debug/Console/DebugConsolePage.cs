using System.Text.RegularExpressions;

namespace Scripts.DebugConsole;

/// <summary>The options of one container, grouped by category in the catalogue's order.</summary>
public sealed class DebugConsolePage
{
    // A space before every capital that follows a lower-case letter or digit: "AdsDebugOptions" → "Ads Debug Options".
    private static readonly Regex WordBreaks = new(@"(?<=[a-z0-9])(?=[A-Z])", RegexOptions.CultureInvariant);

    public DebugConsolePage(object container)
    {
        Container = container;
        Title = WordBreaks.Replace(container.GetType().Name, " ");
        Groups = DebugOptionCatalog.Describe(container.GetType())
            .GroupBy(o => o.Category)
            .Select(g => new DebugOptionGroup(g.Key, g.Select(o => new DebugOptionBinding(container, o)).ToList()))
            .ToList();
    }

    /// <summary>The registered option container.</summary>
    public object Container { get; }

    /// <summary>Tab text: the container's type name in words.</summary>
    public string Title { get; }

    /// <summary>Categories in the catalogue's order, each with its options by order number.</summary>
    public IReadOnlyList<DebugOptionGroup> Groups { get; }
}

/// <summary>One category of a page and its options.</summary>
public sealed record DebugOptionGroup(string Category, IReadOnlyList<DebugOptionBinding> Options);
