namespace SDKBundle.StandIn;

/// <summary>
/// Local stand-in of the attribution service. <see cref="GetInstance"/> hands out one client per API key; every
/// call of a client (connect, send event, opt in, transaction) is recorded as a JSON line in "attribution.jsonl"
/// in the data directory. The key itself is never recorded.
/// </summary>
public static class LocalAttributionService
{
    /// <summary>File name of the call record inside the data directory.</summary>
    public const string RecordFileName = "attribution.jsonl";

    internal const string ServiceName = "Attribution service (local)";

    private static readonly Dictionary<string, LocalAttributionClient> _clients = new(StringComparer.Ordinal);

    internal static readonly ServiceCallLog Record = new(RecordFileName, ServiceName);

    /// <summary>Full path of the call record in the current data directory.</summary>
    public static string RecordPath => Record.FilePath;

    /// <summary>The client of an API key (the same object for the same key).</summary>
    public static LocalAttributionClient GetInstance(string apiKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(apiKey);
        if (!_clients.TryGetValue(apiKey, out var client)) _clients[apiKey] = client = new LocalAttributionClient();
        return client;
    }

    internal static void ResetForTests() => _clients.Clear();
}

/// <summary>A connection of the stand-in attribution service for one API key.</summary>
public sealed class LocalAttributionClient
{
    internal LocalAttributionClient() { }

    /// <summary>True after the first <see cref="Connect"/>.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>Opens the session (reports an app start).</summary>
    public void Connect()
    {
        IsConnected = true;
        LocalAttributionService.Record.Record("connect");
    }

    /// <summary>Reports a named event.</summary>
    public void SendEvent(string eventName) => LocalAttributionService.Record.Record("sendEvent", ("name", eventName));

    /// <summary>Reports a named event with a text value.</summary>
    public void SendEvent(string eventName, string eventValue) =>
        LocalAttributionService.Record.Record("sendEvent", ("name", eventName), ("value", eventValue));

    /// <summary>Records that the user consented to attribution.</summary>
    public void OptIn() => LocalAttributionService.Record.Record("optIn");

    /// <summary>Reports a purchase.</summary>
    public void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string? transactionId, string? receipt, string? signature) =>
        LocalAttributionService.Record.Record("transaction",
            ("productId", productId), ("currencyCode", currencyCode), ("quantity", quantity), ("unitPrice", unitPrice),
            ("transactionId", transactionId), ("receipt", receipt), ("signature", signature));
}
