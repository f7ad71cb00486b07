using Chordway.Engine;
using Vornik.Scripts.Systems.UpgradesSystem;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.UI.Demo;

/// <summary>Settings asset of the framework demo scene, at resource path "Framework Demo/Settings".</summary>
public sealed class FrameworkDemoSettings
{
    [SerializeField] private string title = "";
    [SerializeField] private string subtitle = "";
    [SerializeField] private string footer = "";
    [SerializeField] private int scorePerClick = 10;
    [SerializeField] private float coinsPerClick = 25f;
    [SerializeField] private float bigCoinsPerClick = 250f;
    [SerializeField] private int rankPointsPerClick = 20;
    [SerializeField] private int eventLogLines = 5;
    [SerializeField] private UpgradeSettings? upgrade;
    [SerializeField] private FrameworkDemoPalette palette = new();

    public string Title => title;
    public string Subtitle => subtitle;
    public string Footer => footer;

    /// <summary>Score the "+score" button adds.</summary>
    public int ScorePerClick => scorePerClick;

    /// <summary>Coins the small "+coins" button adds (before the currency multiplier).</summary>
    public float CoinsPerClick => coinsPerClick;

    /// <summary>Coins the large "+coins" button adds.</summary>
    public float BigCoinsPerClick => bigCoinsPerClick;

    /// <summary>Rank points the "+points" button adds.</summary>
    public int RankPointsPerClick => rankPointsPerClick;

    /// <summary>How many of the latest service callbacks the event log shows.</summary>
    public int EventLogLines => eventLogLines;

    /// <summary>The upgrade the demo sells; it lives in this file rather than with the game's upgrades.</summary>
    public UpgradeSettings? Upgrade => upgrade;

    public FrameworkDemoPalette Palette => palette;
}

/// <summary>Colours of the framework demo.</summary>
public sealed class FrameworkDemoPalette
{
    public Color backgroundTop = Color.FromHex("#0B1020");
    public Color backgroundBottom = Color.FromHex("#05070F");
    public Color card = Color.FromHex("#151C30");
    public Color cardEdge = Color.FromHex("#27314F");
    public Color text = Color.FromHex("#F2F5FF");
    public Color muted = Color.FromHex("#8A97BA");
    public Color score = Color.FromHex("#6FB3FF");
    public Color coins = Color.FromHex("#FFC940");
    public Color rank = Color.FromHex("#C28BFF");
    public Color button = Color.FromHex("#24304F");
    public Color buttonText = Color.FromHex("#F2F5FF");
    public Color track = Color.FromHex("#0C1122");
    public Color log = Color.FromHex("#0E1426");
}
