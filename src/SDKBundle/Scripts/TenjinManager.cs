using SDKBundle.StandIn;

namespace SDKBundle;

/// <summary>
/// Adapter of the attribution service. Its API key comes from <see cref="ServiceSettings"/>; without a key every
/// operation is off (sending an event reports that it could not).
/// </summary>
public sealed class TenjinManager
{
    /// <summary>Reported when an event is sent without a key.</summary>
    public const string NoKeyMessage = "Tenjin API Key : (null), Can't send event";

    /// <summary>Reported when a purchase comes without its store signature.</summary>
    public const string NoSignatureMessage = "Signature missing to track Android purchase";

    private string apiKey;

    /// <summary>Creates the adapter with the configured attribution key.</summary>
    public TenjinManager() : this(ServiceSettings.Current.AttributionKey) { }

    /// <summary>Creates the adapter with a given key (empty: attribution off).</summary>
    public TenjinManager(string apiKey) => this.apiKey = apiKey ?? "";

    /// <summary>Whether a key is set.</summary>
    public bool HasApiKey => apiKey.Length > 0;

    /// <summary>Stores a key and connects with it.</summary>
    public void SetApiKey(string apiKey)
    {
        this.apiKey = apiKey ?? "";
        ConnectTenjin();
    }

    /// <summary>Connects the attribution service when a key is set.</summary>
    public void ConnectTenjin()
    {
        if (!HasApiKey) return;
        LocalAttributionService.GetInstance(apiKey).Connect();
    }

    /// <summary>Sends an event, with a text value when one is given.</summary>
    public void SendEvent(string eventName, string? value = null)
    {
        if (!HasApiKey)
        {
            SDKBundleLogs.LogError(NoKeyMessage);
            return;
        }
        var client = LocalAttributionService.GetInstance(apiKey);
        if (value is null) client.SendEvent(eventName);
        else client.SendEvent(eventName, value);
    }

    /// <summary>Records the user's consent when a key is set.</summary>
    public void GrantGDPR()
    {
        if (!HasApiKey) return;
        LocalAttributionService.GetInstance(apiKey).OptIn();
    }

    /// <summary>
    /// Records a store purchase in its signed form; without a key nothing happens, without a signature the purchase
    /// is reported as unsigned and not sent. <paramref name="TransactionId"/> is not part of that form.
    /// </summary>
    public void TrackPurchase(string ProductId, string CurrencyCode, int Quantity, double Price, string? Receipt, string? TransactionId, string? Signature)
    {
        if (!HasApiKey) return;
        var client = LocalAttributionService.GetInstance(apiKey);
        if (string.IsNullOrEmpty(Signature))
        {
            SDKBundleLogs.LogError(NoSignatureMessage);
            return;
        }
        client.Transaction(ProductId, CurrencyCode, Quantity, Price, null, Receipt, Signature);
    }
}
