using Chordway.Engine;

namespace Vornik.Scripts.Systems.StoreReviewSystem;

/// <summary>Settings asset of the store review, at resource path "Store Review System/Settings".</summary>
public sealed class StoreReviewSettings
{
    [DesignerRange(0, 100000)]
    [SerializeField] private float minIntervalInHoursBetweenRequests;
    [SerializeField] private string appStoreLink = "";

    public StoreReviewSettings() { }

    internal StoreReviewSettings(string appStoreLink, float minIntervalInHoursBetweenRequests = 0)
    {
        this.appStoreLink = appStoreLink;
        this.minIntervalInHoursBetweenRequests = minIntervalInHoursBetweenRequests;
    }

    /// <summary>Minimum interval in hours between two review requests; 0 disables requests.</summary>
    public float MinIntervalInHoursBetweenRequests => minIntervalInHoursBetweenRequests;

    /// <summary>Address of the game's store page.</summary>
    public string AppStoreLink => appStoreLink;
}
