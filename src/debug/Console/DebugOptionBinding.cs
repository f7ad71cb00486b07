using System.Globalization;
using System.Reflection;

namespace Scripts.DebugConsole;

/// <summary>How the console edits an option's value.</summary>
public enum DebugValueKind
{
    /// <summary>An action: a button that calls the method.</summary>
    Action,
    /// <summary>A number: typed digits, '-' (and '.' for fractions), or stepped with − and +.</summary>
    Number,
    /// <summary>A switch: a click flips it.</summary>
    Toggle,
    /// <summary>A choice among named values: a click moves to the next.</summary>
    Choice,
    /// <summary>A line of text: typed characters.</summary>
    Text,
    /// <summary>Shown but not editable (no public setter, or a type the console cannot edit).</summary>
    ReadOnly,
}

/// <summary>
/// One option of one container, as the console edits it: reads and formats the value, parses typed text, steps
/// numbers inside their type's range and runs actions. Every text uses the invariant culture, so "0.5" means the
/// same on every machine.
/// </summary>
public sealed class DebugOptionBinding
{
    private static readonly Type[] IntegerTypes =
        [typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong)];

    private static readonly Type[] FractionTypes = [typeof(float), typeof(double), typeof(decimal)];

    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    public DebugOptionBinding(object container, DebugOption option)
    {
        Container = container;
        Option = option;
        _property = option.Member as PropertyInfo;
        _method = option.Member as MethodInfo;
        Kind = KindOf(_property);
    }

    /// <summary>The object whose member this option is.</summary>
    public object Container { get; }

    /// <summary>The option as the catalogue describes it (category, label, order, member).</summary>
    public DebugOption Option { get; }

    public DebugValueKind Kind { get; }

    /// <summary>The option's value type (null for an action).</summary>
    public Type? ValueType => _property?.PropertyType;

    /// <summary>Whether a typed character may go into this option's field.</summary>
    public bool Accepts(char c) => Kind switch
    {
        DebugValueKind.Number => char.IsAsciiDigit(c) || c == '-' || (c == '.' && IsFraction(ValueType!)),
        DebugValueKind.Text => !char.IsControl(c),
        _ => false,
    };

    /// <summary>The current value (null for an action).</summary>
    public object? GetValue() => _property?.GetValue(Container);

    /// <summary>The current value as the field shows it; a getter that fails shows its message instead.</summary>
    public string FormatValue()
    {
        try
        {
            return Format(GetValue());
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            return "error: " + e.InnerException.Message;
        }
    }

    /// <summary>Runs the action; a failure inside it is returned, not thrown.</summary>
    public bool TryInvoke(out string? error)
    {
        error = null;
        if (_method is null)
        {
            error = $"{Option.Label} is not an action";
            return false;
        }
        return Guard(() => _method.Invoke(Container, null), out error);
    }

    /// <summary>Parses <paramref name="text"/> as the option's type and assigns it; on failure nothing changes.</summary>
    public bool TryApplyText(string text, out string? error)
    {
        error = null;
        if (!TryParse(text.Trim(), out var value, out error)) return false;
        return TrySet(value, out error);
    }

    /// <summary>
    /// Adds <paramref name="steps"/> (negative to go down) to a number, held inside the type's range: a step that would
    /// leave the range stops at its end.
    /// </summary>
    public bool TryStep(int steps, out string? error)
    {
        error = null;
        if (Kind != DebugValueKind.Number)
        {
            error = $"{Option.Label} is not a number";
            return false;
        }
        var type = ValueType!;
        object next;
        if (IsFraction(type))
        {
            var current = Convert.ToDouble(GetValue(), CultureInfo.InvariantCulture);
            next = Convert.ChangeType(current + steps, type, CultureInfo.InvariantCulture);
        }
        else
        {
            var current = Convert.ToDecimal(GetValue(), CultureInfo.InvariantCulture);
            var (min, max) = IntegerRange(type);
            next = Convert.ChangeType(Math.Clamp(current + steps, min, max), type, CultureInfo.InvariantCulture);
        }
        return TrySet(next, out error);
    }

    /// <summary>Flips a switch or moves a choice to its next value (after the last comes the first).</summary>
    public bool TryAdvance(out string? error)
    {
        error = null;
        var type = ValueType;
        switch (Kind)
        {
            case DebugValueKind.Toggle:
                return TrySet(!(bool)GetValue()!, out error);
            case DebugValueKind.Choice:
                var values = Enum.GetValues(type!);
                var index = Array.IndexOf(values, GetValue());
                return TrySet(values.GetValue((index + 1) % values.Length)!, out error);
            default:
                error = $"{Option.Label} cannot be switched";
                return false;
        }
    }

    private bool TryParse(string text, out object? value, out string? error)
    {
        value = null;
        error = null;
        var type = ValueType;
        switch (Kind)
        {
            case DebugValueKind.Text:
                value = text;
                return true;
            case DebugValueKind.Number when IsFraction(type!):
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
                {
                    value = Convert.ChangeType(d, type!, CultureInfo.InvariantCulture);
                    return true;
                }
                break;
            case DebugValueKind.Number:
                if (decimal.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    var (min, max) = IntegerRange(type!);
                    if (n >= min && n <= max)
                    {
                        value = Convert.ChangeType(n, type!, CultureInfo.InvariantCulture);
                        return true;
                    }
                    error = $"{Option.Label}: {text} is outside {Format(Convert.ChangeType(min, type!, CultureInfo.InvariantCulture))} … {Format(Convert.ChangeType(max, type!, CultureInfo.InvariantCulture))}";
                    return false;
                }
                break;
            default:
                error = $"{Option.Label} cannot be typed into";
                return false;
        }
        error = $"{Option.Label}: \"{text}\" is not a number";
        return false;
    }

    private bool TrySet(object? value, out string? error)
    {
        error = null;
        if (_property is null || Kind == DebugValueKind.ReadOnly)
        {
            error = $"{Option.Label} is read-only";
            return false;
        }
        return Guard(() => _property.SetValue(Container, value), out error);
    }

    private bool Guard(Action call, out string? error)
    {
        try
        {
            call();
            error = null;
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // A developer tool reports a failing option instead of taking the game down with it.
            error = $"{Option.Label} failed: {e.InnerException.Message}";
            return false;
        }
    }

    private static DebugValueKind KindOf(PropertyInfo? property)
    {
        if (property is null) return DebugValueKind.Action;
        if (property.SetMethod is not { IsPublic: true } || !property.CanRead) return DebugValueKind.ReadOnly;
        var type = property.PropertyType;
        if (IntegerTypes.Contains(type) || FractionTypes.Contains(type)) return DebugValueKind.Number;
        if (type == typeof(bool)) return DebugValueKind.Toggle;
        if (type.IsEnum) return DebugValueKind.Choice;
        if (type == typeof(string)) return DebugValueKind.Text;
        return DebugValueKind.ReadOnly;
    }

    private static bool IsFraction(Type type) => FractionTypes.Contains(type);

    private static (decimal Min, decimal Max) IntegerRange(Type type) =>
        (Convert.ToDecimal(type.GetField("MinValue")!.GetValue(null), CultureInfo.InvariantCulture),
         Convert.ToDecimal(type.GetField("MaxValue")!.GetValue(null), CultureInfo.InvariantCulture));

    private static string Format(object? value) => value switch
    {
        null => "",
        bool b => b ? "On" : "Off",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
