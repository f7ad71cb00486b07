/*
 * Draws a labelled strip over the game and works out where it sits. LocalAdNetwork creates it once
 * a banner load succeeds, adds it to the screen overlays and calls MoveTo when a visible banner is
 * requested elsewhere. Only the position codes are stored; DrawOverlay turns them into pixels
 * through Placement on each call, so a move or a resized window takes effect at the next draw.
 */
using Chordway.Engine;
using Chordway.Engine.UI;

namespace SDKBundle.StandIn;

/// <summary>The stand-in banner: a small strip placed by the ad network's horizontal and vertical position codes.</summary>
internal sealed class BannerOverlay : IScreenOverlay
{
    private const float ReferenceWidth = 540f;
    private const float BannerWidth = 320f;
    private const float BannerHeight = 50f;
    private const int FontSize = 20;

    private static readonly Color Fill = Color.FromHex("#F5F5FAEB");
    private static readonly Color Edge = Color.FromHex("#5A6EE6");
    private static readonly Color TextColor = Color.FromHex("#1E1E32");

    public BannerOverlay(float horizontal, float vertical) => MoveTo(horizontal, vertical);

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    /// <summary>Below full-screen ads, above the game's UI.</summary>
    public int OverlayOrder => AdVideoOverlay.DrawOrder - 1;

    public void MoveTo(float horizontal, float vertical)
    {
        Horizontal = horizontal;
        Vertical = vertical;
    }

    /// <summary>Top-left corner and size of the strip in a window of the given size.</summary>
    public (float X, float Y, float Width, float Height) Placement(int width, int height)
    {
        // A 1080-pixel-wide window gives scale 2 and a 640 by 100 strip; below 270 pixels the
        // scale stays at 0.5.
        var scale = Math.Max(0.5f, width / ReferenceWidth);
        // The width cap matters only in windows narrower than 160 pixels, where the half-scale
        // strip would overflow.
        float w = Math.Min(width, BannerWidth * scale), h = BannerHeight * scale;
        // Codes match by exact value, so PositionCenter and any unlisted number, even a vertical
        // code, end up centred.
        var x = Horizontal switch
        {
            LocalAdNetwork.PositionLeft => 0f,
            LocalAdNetwork.PositionRight => width - w,
            _ => (width - w) * 0.5f,
        };
        var y = Vertical switch
        {
            LocalAdNetwork.PositionTop => 0f,
            LocalAdNetwork.PositionBottom => height - h,
            _ => (height - h) * 0.5f,
        };
        return (x, y, w, h);
    }

    public void DrawOverlay(int width, int height)
    {
        var (x, y, w, h) = Placement(width, height);
        var rect = new Rect(x, y, w, h);
        OverlayPainter.FillRect(rect, Fill);
        OverlayPainter.OutlineRect(rect, 2f, Edge);
        OverlayPainter.Text("Ad banner", rect, FontSize * Math.Max(0.5f, width / ReferenceWidth), TextColor, bold: true);
    }
}
