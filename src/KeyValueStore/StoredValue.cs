using System.Runtime.CompilerServices;

namespace Chordway.Storage;

/// <summary>
/// Type tag kept with every stored row. The numbers are written to disk, so existing ones must never change.
/// </summary>
internal enum ValueKind
{
    Bool = 1,
    Int32 = 2,
    Int64 = 3,
    Single = 4,
    Double = 5,
    String = 6,
}

/// <summary>
/// A typed value in the form it is queued and stored in: numbers as a 64-bit integer (floating-point values as
/// their exact bit pattern, so NaN payloads and negative zero survive), text as a string.
/// </summary>
internal readonly record struct StoredValue(ValueKind Kind, long Bits, string? Text);

/// <summary>Converts between the supported value types and <see cref="StoredValue"/> without boxing.</summary>
internal static class ValueCodec
{
    /// <summary>Returns the tag for <typeparamref name="T"/>, or throws when the type is not storable.</summary>
    public static ValueKind KindOf<T>()
    {
        if (typeof(T) == typeof(bool)) return ValueKind.Bool;
        if (typeof(T) == typeof(int)) return ValueKind.Int32;
        if (typeof(T) == typeof(long)) return ValueKind.Int64;
        if (typeof(T) == typeof(float)) return ValueKind.Single;
        if (typeof(T) == typeof(double)) return ValueKind.Double;
        if (typeof(T) == typeof(string)) return ValueKind.String;
        throw new NotSupportedException(
            $"Type {typeof(T)} cannot be stored; use bool, int, long, float, double or string.");
    }

    public static StoredValue Encode<T>(T value)
    {
        if (typeof(T) == typeof(bool))
            return new StoredValue(ValueKind.Bool, Unsafe.As<T, bool>(ref value) ? 1 : 0, null);
        if (typeof(T) == typeof(int))
            return new StoredValue(ValueKind.Int32, Unsafe.As<T, int>(ref value), null);
        if (typeof(T) == typeof(long))
            return new StoredValue(ValueKind.Int64, Unsafe.As<T, long>(ref value), null);
        if (typeof(T) == typeof(float))
            return new StoredValue(ValueKind.Single, BitConverter.SingleToInt32Bits(Unsafe.As<T, float>(ref value)), null);
        if (typeof(T) == typeof(double))
            return new StoredValue(ValueKind.Double, BitConverter.DoubleToInt64Bits(Unsafe.As<T, double>(ref value)), null);
        if (typeof(T) == typeof(string))
        {
            var text = (string?)(object?)value ?? throw new ArgumentNullException(nameof(value));
            return new StoredValue(ValueKind.String, 0, text);
        }
        return new StoredValue(KindOf<T>(), 0, null);
    }

    /// <summary>Decodes <paramref name="stored"/>; the caller has checked that its kind is the one of <typeparamref name="T"/>.</summary>
    public static T Decode<T>(in StoredValue stored)
    {
        if (typeof(T) == typeof(bool))
        {
            bool b = stored.Bits != 0;
            return Unsafe.As<bool, T>(ref b);
        }
        if (typeof(T) == typeof(int))
        {
            int i = unchecked((int)stored.Bits);
            return Unsafe.As<int, T>(ref i);
        }
        if (typeof(T) == typeof(long))
        {
            long l = stored.Bits;
            return Unsafe.As<long, T>(ref l);
        }
        if (typeof(T) == typeof(float))
        {
            float f = BitConverter.Int32BitsToSingle(unchecked((int)stored.Bits));
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(double))
        {
            double d = BitConverter.Int64BitsToDouble(stored.Bits);
            return Unsafe.As<double, T>(ref d);
        }
        if (typeof(T) == typeof(string))
            return (T)(object)(stored.Text ?? string.Empty);
        throw new NotSupportedException($"Type {typeof(T)} cannot be stored.");
    }

    /// <summary>The C# name of a kind, for log lines; unknown tags (from a newer format) are shown by number.</summary>
    public static string NameOf(ValueKind kind) => kind switch
    {
        ValueKind.Bool => "bool",
        ValueKind.Int32 => "int",
        ValueKind.Int64 => "long",
        ValueKind.Single => "float",
        ValueKind.Double => "double",
        ValueKind.String => "string",
        _ => $"unknown type {(int)kind}",
    };
}
