using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SDKBundle.StandIn;

/// <summary>The stand-in banner: a small strip placed by the ad network's horizontal and vertical position codes.</summary>
internal sealed class BannerOverlay : Chordway.Engine.IScreenOverlay
{
    private const float ReferenceWidth = 540f;
    private const float BannerWidth = 320f;
    private const float BannerHeight = 50f;
    private const int FontSize = 20;

    private static readonly Color Fill = new(245, 245, 250, 235);
    private static readonly Color Edge = new(90, 110, 230, 255);
    private static readonly Color TextColor = new(30, 30, 50, 255);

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
        var scale = Math.Max(0.5f, width / ReferenceWidth);
        float w = Math.Min(width, BannerWidth * scale), h = BannerHeight * scale;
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
        var rect = new Rectangle(x, y, w, h);
        DrawRectangleRec(rect, Fill);
        DrawRectangleLinesEx(rect, 2f, Edge);
        var size = (int)(FontSize * Math.Max(0.5f, width / ReferenceWidth));
        const string label = "Ad banner";
        DrawText(label, (int)(x + (w - MeasureText(label, size)) * 0.5f), (int)(y + (h - size) * 0.5f), size, TextColor);
    }
}
