/*
 * Checks which calls TenjinManager records for attribution and which it refuses, with a key passed
 * in, read from settings or set later. Each test creates its own adapter, calls it and reads the
 * records and logged errors back from the shared fixture. No frames are run, so the records must
 * be there as soon as a call returns.
 */
using Chordway.Tests.Bundle;
using SDKBundle;

namespace Chordway.Tests.Framework.Systems.AnalyticsSystem;

/// <summary>The attribution adapter with and without its key.</summary>
public sealed class TenjinManagerTests : IDisposable
{
    private readonly BundleFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Without_a_key_events_are_refused_with_a_message_and_nothing_else_happens()
    {
        var tenjin = new TenjinManager("");

        tenjin.ConnectTenjin();
        tenjin.SendEvent("level", "3");
        tenjin.GrantGDPR();
        tenjin.TrackPurchase("coins", "EUR", 1, 1.99, "receipt", "t-1", "sig");

        // Four calls leave exactly one error, the one about the event. The connection, the consent
        // and the purchase are skipped without a message.
        Assert.Equal(new[] { "SDKBundleLog : Tenjin API Key : (null), Can't send event" }, _world.Logs.Errors);
        Assert.Empty(_world.AttributionRecords());
    }

    [Fact]
    public void The_key_comes_from_the_settings()
    {
        // The settings file must be in place before the adapter is created, because the
        // constructor without an argument takes its key from there.
        File.WriteAllText(Path.Combine(_world.DataDir, ServiceSettings.FileName), BundleFixture.QuickServices);

        Assert.True(new TenjinManager().HasApiKey);
    }

    [Fact]
    public void With_a_key_each_call_is_recorded()
    {
        var tenjin = new TenjinManager(BundleFixture.TestAttributionKey);

        tenjin.ConnectTenjin();
        tenjin.SendEvent("opened");
        tenjin.SendEvent("level", "3");
        tenjin.GrantGDPR();

        var records = _world.AttributionRecords();
        Assert.Equal(new[] { "connect", "sendEvent", "sendEvent", "optIn" }, records.Select(r => r.GetProperty("call").GetString()));
        // An event sent without a value has no value property at all, unlike the transaction id
        // below, which is recorded as null.
        Assert.False(records[1].TryGetProperty("value", out _));
        Assert.Equal("3", records[2].GetProperty("value").GetString());
    }

    [Fact]
    public void SetApiKey_stores_the_key_and_connects()
    {
        var tenjin = new TenjinManager("");

        tenjin.SetApiKey(BundleFixture.TestAttributionKey);

        // Single also proves that setting the key connects once and records nothing else.
        Assert.Equal("connect", Assert.Single(_world.AttributionRecords()).GetProperty("call").GetString());
    }

    [Fact]
    public void A_purchase_is_recorded_in_its_signed_form_without_the_transaction_id()
    {
        var tenjin = new TenjinManager(BundleFixture.TestAttributionKey);

        // Passes the id t-1 along with a signature. The record keeps receipt and signature but
        // holds null for the id, so the id is deliberately checked as not forwarded.
        tenjin.TrackPurchase("coins", "EUR", 2, 1.99, "receipt-data", "t-1", "signature-data");

        var transaction = Assert.Single(_world.AttributionRecords());
        Assert.Equal("transaction", transaction.GetProperty("call").GetString());
        Assert.Equal("coins", transaction.GetProperty("productId").GetString());
        Assert.Equal("EUR", transaction.GetProperty("currencyCode").GetString());
        Assert.Equal(2, transaction.GetProperty("quantity").GetInt32());
        Assert.Equal(1.99, transaction.GetProperty("unitPrice").GetDouble());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, transaction.GetProperty("transactionId").ValueKind);
        Assert.Equal("receipt-data", transaction.GetProperty("receipt").GetString());
        Assert.Equal("signature-data", transaction.GetProperty("signature").GetString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_purchase_without_a_signature_is_reported_and_not_sent(string? signature)
    {
        var tenjin = new TenjinManager(BundleFixture.TestAttributionKey);

        tenjin.TrackPurchase("coins", "EUR", 1, 1.99, "receipt", "t-1", signature);

        Assert.Equal(new[] { "SDKBundleLog : Signature missing to track Android purchase" }, _world.Logs.Errors);
        Assert.Empty(_world.AttributionRecords());
    }
}
