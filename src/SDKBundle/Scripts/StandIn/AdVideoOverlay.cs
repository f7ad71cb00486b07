using System.Globalization;
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using static Chordway.Engine.UI.OverlayPainter;

namespace SDKBundle.StandIn;

/// <summary>
/// The full-screen "video" of a stand-in ad: a dark screen with a pulsing shape and a countdown; when the countdown
/// has run out a close button appears. The ad network steps it on real time, because game time is frozen while an
/// ad is up.
/// </summary>
internal sealed class AdVideoOverlay : IScreenOverlay
{
    /// <summary>Above the game's own UI and fades.</summary>
    public const int DrawOrder = 10_000;

    private const float PulsesPerSecond = 1.2f;
    private const float ReferenceWidth = 540f;
    private const float CloseButtonSize = 64f;
    private const float CloseButtonMargin = 24f;
    private const int TitleFontSize = 28;
    private const int CountdownFontSize = 96;
    private const int HintFontSize = 22;
    private const float ProgressBarHeight = 8f;

    private static readonly Color Backdrop = Color.FromHex("#06060EFA");
    private static readonly Color ShapeDim = Color.FromHex("#465ADC");
    private static readonly Color ShapeBright = Color.FromHex("#96E6FF");
    private static readonly Color TextColor = Color.FromHex("#EBF0FF");
    private static readonly Color ButtonColor = Color.FromHex("#F0F0FA");
    private static readonly Color ButtonMark = Color.FromHex("#14141E");

    public AdVideoOverlay(bool rewarded, float seconds)
    {
        Rewarded = rewarded;
        Duration = Math.Max(0f, seconds);
    }

    public bool Rewarded { get; }

    /// <summary>Seconds of countdown before the ad can be closed.</summary>
    public float Duration { get; }

    /// <summary>Real seconds the ad has been up.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True once the countdown has run out and the close button shows.</summary>
    public bool IsClosable => Elapsed >= Duration;

    /// <summary>Whole seconds left on the countdown (0 once closable).</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Math.Max(0f, Duration - Elapsed));

    public int OverlayOrder => DrawOrder;

    public void Advance(float realSeconds) => Elapsed += Math.Max(0f, realSeconds);

    /// <summary>The close button's square in window pixels (origin top-left), for a window of the given size.</summary>
    public static (float X, float Y, float Size) CloseButton(int width, int height)
    {
        var scale = Scale(width);
        var size = CloseButtonSize * scale;
        return (width - size - CloseButtonMargin * scale, CloseButtonMargin * scale, size);
    }

    /// <summary>Whether a window point lies on the close button.</summary>
    public static bool HitsCloseButton(Vector2 point, int width, int height)
    {
        var (x, y, size) = CloseButton(width, height);
        return point.X >= x && point.X <= x + size && point.Y >= y && point.Y <= y + size;
    }

    public void DrawOverlay(int width, int height)
    {
        var scale = Scale(width);
        FillRect(new Rect(0, 0, width, height), Backdrop);

        // The "video": a shape breathing in and out at a steady beat.
        var pulse = 0.5f + 0.5f * MathF.Sin(Elapsed * MathF.Tau * PulsesPerSecond);
        var center = new Vector2(width * 0.5f, height * 0.42f);
        var radius = Math.Min(width, height) * (0.14f + 0.05f * pulse);
        FillCircle(center, radius, Color.Lerp(ShapeDim, ShapeBright, pulse));
        Ring(center, radius * 1.15f, radius * 1.22f, Color.Lerp(ShapeBright, ShapeDim, pulse));

        var title = Rewarded ? "Rewarded video" : "Advertisement";
        DrawCentered(title, height * 0.14f, TitleFontSize * scale, width, bold: true);

        if (!IsClosable)
        {
            DrawCentered(SecondsLeft.ToString(CultureInfo.InvariantCulture), height * 0.68f, CountdownFontSize * scale, width, bold: true);
            if (Rewarded) DrawCentered("Watch to the end for your reward", height * 0.80f, HintFontSize * scale, width);
        }
        else
        {
            if (Rewarded) DrawCentered("Reward earned", height * 0.70f, TitleFontSize * scale, width, bold: true);
            var (x, y, size) = CloseButton(width, height);
            FillRoundedRect(new Rect(x, y, size, size), 0.3f, ButtonColor);
            var inset = size * 0.3f;
            var thick = Math.Max(2f, size * 0.08f);
            Line(new Vector2(x + inset, y + inset), new Vector2(x + size - inset, y + size - inset), thick, ButtonMark);
            Line(new Vector2(x + size - inset, y + inset), new Vector2(x + inset, y + size - inset), thick, ButtonMark);
        }

        var progress = Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        var barHeight = ProgressBarHeight * scale;
        FillRect(new Rect(0, height - barHeight, width * progress, barHeight), ShapeBright);
    }

    private static float Scale(int width) => Math.Max(0.5f, width / ReferenceWidth);

    /// <summary>A line of text centred across the window, its top at <paramref name="y"/>.</summary>
    private static void DrawCentered(string text, float y, float size, int width, bool bold = false) =>
        Text(text, new Rect(0, y, width, size), size, TextColor, bold);
}
