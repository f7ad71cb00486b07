using Chordway.Engine;
using Chordway.Engine.UI;

namespace Scripts.DebugConsole;

/// <summary>What a row of a console page shows.</summary>
public enum DebugConsoleRowKind
{
    /// <summary>A category heading.</summary>
    Category,
    /// <summary>A value with its field (and − / + for numbers).</summary>
    Value,
    /// <summary>An action button.</summary>
    Action,
}

/// <summary>One row of a console page as built: its scene object, its label and the controls it has.</summary>
public sealed class DebugConsoleRow
{
    internal DebugConsoleRow(DebugConsoleRowKind kind, GameObject root, Text label, DebugOptionBinding? binding)
    {
        Kind = kind;
        Root = root;
        LabelText = label;
        Binding = binding;
    }

    public DebugConsoleRowKind Kind { get; }

    /// <summary>The row's scene object.</summary>
    public GameObject Root { get; }

    /// <summary>The option behind a value or action row; null for a heading.</summary>
    public DebugOptionBinding? Binding { get; }

    /// <summary>The text shown as the row's label (the category, the option's label, or the action button's text).</summary>
    public Text LabelText { get; }

    /// <summary>What the label says now.</summary>
    public string Label => LabelText.text;

    /// <summary>The value's field: click to type into it (numbers, text) or to switch it (switches, choices).</summary>
    public Button? Field { get; internal set; }

    /// <summary>The text inside the field, or the shown value of a read-only option.</summary>
    public Text? ValueText { get; internal set; }

    /// <summary>Steps a number down by one.</summary>
    public Button? Minus { get; internal set; }

    /// <summary>Steps a number up by one.</summary>
    public Button? Plus { get; internal set; }

    /// <summary>The action's button.</summary>
    public Button? ActionButton { get; internal set; }
}

/// <summary>The built page of one container: its tab, its root object and its rows top to bottom.</summary>
public sealed class DebugConsolePageView
{
    internal DebugConsolePageView(DebugConsolePage page, Button tab, GameObject root, IReadOnlyList<DebugConsoleRow> rows)
    {
        Page = page;
        Tab = tab;
        Root = root;
        Rows = rows;
    }

    public DebugConsolePage Page { get; }

    /// <summary>The tab button that shows this page.</summary>
    public Button Tab { get; }

    /// <summary>Parent of the page's rows; active only while the page is shown.</summary>
    public GameObject Root { get; }

    public IReadOnlyList<DebugConsoleRow> Rows { get; }

    /// <summary>The row of an option by its member's name, or null.</summary>
    public DebugConsoleRow? RowFor(string memberName) =>
        Rows.FirstOrDefault(r => r.Binding?.Option.Member.Name == memberName);
}
