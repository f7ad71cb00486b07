using Chordway.Engine;

namespace Scripts.UI.Art;

/// <summary>
/// The colours of the game's screens: bright neon lines and glows on deep violet. Every screen and every generated
/// picture takes its colours from here so they read as one set.
/// </summary>
public static class NeonPalette
{
    public static readonly Color BackgroundTop = Color.FromHex("#07051A");
    public static readonly Color BackgroundBottom = Color.FromHex("#1C0A3E");
    public static readonly Color Panel = Color.FromHex("#120C2CEB");
    public static readonly Color PanelEdge = Color.FromHex("#3C2E86");
    public static readonly Color CardTop = Color.FromHex("#251B57");
    public static readonly Color CardBottom = Color.FromHex("#1A1340");
    public static readonly Color CardEdge = Color.FromHex("#3A2C7A");
    public static readonly Color Track = Color.FromHex("#0C0822");

    public static readonly Color Cyan = Color.FromHex("#22E6FF");
    public static readonly Color Sky = Color.FromHex("#1FA8FF");
    public static readonly Color Magenta = Color.FromHex("#FF2FD0");
    public static readonly Color Purple = Color.FromHex("#7B3DFF");
    public static readonly Color Gold = Color.FromHex("#FFC940");
    public static readonly Color GoldLight = Color.FromHex("#FFE88A");
    public static readonly Color GoldDeep = Color.FromHex("#FF9E1F");
    public static readonly Color Heart = Color.FromHex("#FF3D7F");
    public static readonly Color HeartLight = Color.FromHex("#FF8AB5");
    public static readonly Color Danger = Color.FromHex("#FF3D5A");
    public static readonly Color Success = Color.FromHex("#3DFFB4");
    public static readonly Color DimStar = Color.FromHex("#5E52A6");
    public static readonly Color DimStarFill = Color.FromHex("#1A1440");

    public static readonly Color TextMain = Color.FromHex("#F3EEFF");
    public static readonly Color TextMuted = Color.FromHex("#9C93C9");
    /// <summary>Small captions over the moving game (brighter than muted text, so they read on any backdrop).</summary>
    public static readonly Color TextSoft = Color.FromHex("#D4CCF7");
    public static readonly Color TextDark = Color.FromHex("#0C0822");

    /// <summary>Black veil laid over the game behind end-of-run panels.</summary>
    public static readonly Color Veil = new(0.01f, 0f, 0.05f, 0.62f);
}
