namespace Chordway.Storage;

/// <summary>Severity of a line that <see cref="KeyValueStore"/> hands to its log callback.</summary>
public enum StoreLogLevel
{
    /// <summary>Routine information.</summary>
    Info,

    /// <summary>Something was wrong with one request; the store answered with a safe result.</summary>
    Warning,

    /// <summary>The database could not be used as it stood; the store recovered as the message says.</summary>
    Error,
}
