using System.Numerics;
using Chordway.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Chordway.Engine;

/// <summary>
/// The window's picture while long start-up work runs before the first frame: a dark violet backdrop, a card with
/// the work's label in the UI font, a glowing progress bar and the percentage. Everything is sized from the window
/// and the label shrinks (never below a readable size) so it stays inside the card.
/// </summary>
internal static class ProgressScreen
{
    private const float MinText = 16f;

    private static readonly Raylib_cs.Color Top = new(7, 5, 26, 255);
    private static readonly Raylib_cs.Color Bottom = new(28, 10, 62, 255);
    private static readonly Raylib_cs.Color Card = new(18, 12, 44, 235);
    private static readonly Raylib_cs.Color Edge = new(60, 46, 134, 255);
    private static readonly Raylib_cs.Color Cyan = new(34, 230, 255, 255);
    private static readonly Raylib_cs.Color Magenta = new(255, 47, 208, 255);
    private static readonly Raylib_cs.Color Text = new(243, 238, 255, 255);
    private static readonly Raylib_cs.Color Muted = new(156, 147, 201, 255);
    private static readonly Raylib_cs.Color Track = new(12, 8, 34, 255);

    public static void Draw(string label, float progress, int width, int height)
    {
        DrawRectangleGradientV(0, 0, width, height, Top, Bottom);
        // Canvas units of a portrait reference 1080 wide, so the card looks the same in any window shape.
        var unit = MathF.Min(width / 1080f, height / 1920f * 1.6f);
        var cardWidth = MathF.Min(width * 0.88f, 900f * unit);
        var cardHeight = MathF.Max(cardWidth * 0.42f, 150f);
        var card = new Rectangle((width - cardWidth) / 2f, (height - cardHeight) / 2f, cardWidth, cardHeight);
        DrawRectangleRounded(card, 0.18f, 12, Card);
        DrawRectangleRoundedLinesEx(card, 0.18f, 12, MathF.Max(2f, 3f * unit), Edge);

        var pad = cardWidth * 0.08f;
        var inner = cardWidth - 2f * pad;
        var titleSize = MathF.Max(MinText * 1.4f, cardHeight * 0.2f);
        var title = UIFonts.Get(bold: true, UIFonts.SizeFor(titleSize)).Font;
        Centred(title, "CHORDWAY", titleSize, titleSize * 0.12f, card.Y + cardHeight * 0.12f, width, inner, Cyan);

        var labelSize = MathF.Max(MinText, cardHeight * 0.1f);
        var font = UIFonts.Get(bold: false, UIFonts.SizeFor(labelSize)).Font;
        Centred(font, label, labelSize, 0f, card.Y + cardHeight * 0.42f, width, inner, Text);

        var barHeight = MathF.Max(8f, cardHeight * 0.07f);
        var bar = new Rectangle(card.X + pad, card.Y + cardHeight * 0.62f, inner, barHeight);
        DrawRectangleRounded(bar, 1f, 8, Track);
        var fill = bar with { Width = MathF.Max(barHeight, inner * progress) };
        DrawRectangleRounded(fill with { Y = fill.Y - barHeight * 0.5f, Height = barHeight * 2f }, 1f, 8, Cyan with { A = 40 });
        DrawRectangleGradientH((int)fill.X + (int)(barHeight / 2), (int)fill.Y, Math.Max(0, (int)(fill.Width - barHeight)), (int)fill.Height, Cyan, Magenta);
        DrawCircleV(new Vector2(fill.X + barHeight / 2f, fill.Y + barHeight / 2f), barHeight / 2f, Cyan);
        DrawCircleV(new Vector2(fill.X + fill.Width - barHeight / 2f, fill.Y + barHeight / 2f), barHeight / 2f, fill.Width > barHeight * 2f ? Magenta : Cyan);

        Centred(font, $"{(int)(progress * 100)} %", labelSize, 0f, bar.Y + barHeight * 2.2f, width, inner, Muted);
    }

    // Draws one line centred across the window, shrunk until it fits maxWidth (not below the minimum size).
    private static void Centred(Font font, string text, float size, float spacing, float y, int width, float maxWidth, Raylib_cs.Color colour)
    {
        var measured = MeasureTextEx(font, text, size, spacing);
        while (measured.X > maxWidth && size > MinText)
        {
            size = MathF.Max(MinText, size * 0.92f);
            measured = MeasureTextEx(font, text, size, spacing);
        }
        DrawTextEx(font, text, new Vector2((width - measured.X) / 2f, y), size, spacing, colour);
    }
}
