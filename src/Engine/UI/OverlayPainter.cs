using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Chordway.Engine.UI;

/// <summary>
/// Immediate drawing for screen overlays, in window pixels, from inside <see cref="IScreenOverlay.DrawOverlay"/>:
/// filled, rounded and outlined rectangles, circles, rings, lines and single-line texts in the UI's fonts.
/// </summary>
public static class OverlayPainter
{
    private const int CurveSegments = 64;
    private static readonly UIRenderer _texts = new();

    public static void FillRect(Rect rect, Color color) => DrawRectangleRec(ToRectangle(rect), color.ToRaylib());

    /// <summary>A filled rectangle with round corners; <paramref name="roundness"/> 0 is square, 1 fully round.</summary>
    public static void FillRoundedRect(Rect rect, float roundness, Color color) =>
        DrawRectangleRounded(ToRectangle(rect), roundness, CurveSegments / 8, color.ToRaylib());

    /// <summary>The rectangle's border, <paramref name="thickness"/> pixels wide inside it.</summary>
    public static void OutlineRect(Rect rect, float thickness, Color color) => DrawRectangleLinesEx(ToRectangle(rect), thickness, color.ToRaylib());

    public static void FillCircle(Vector2 center, float radius, Color color) => DrawCircleV(center, radius, color.ToRaylib());

    public static void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) =>
        DrawRing(center, innerRadius, outerRadius, 0f, 360f, CurveSegments, color.ToRaylib());

    public static void Line(Vector2 from, Vector2 to, float thickness, Color color) => DrawLineEx(from, to, thickness, color.ToRaylib());

    /// <summary>Width of one line of text at <paramref name="size"/> pixels in the UI's regular or bold face.</summary>
    public static float MeasureText(string text, float size, bool bold = false) =>
        TextLayout.MeasureWidth(text, size, 0f, UIFonts.MetricsFor(bold, size));

    /// <summary>One line of text placed in <paramref name="box"/> by the alignments (centred by default).</summary>
    public static void Text(string text, Rect box, float size, Color color, bool bold = false,
        HorizontalAlignment horizontal = HorizontalAlignment.Center, VerticalAlignment vertical = VerticalAlignment.Middle)
    {
        if (!UIFonts.CanRender || text.Length == 0) return;
        var font = UIFonts.Get(bold, UIFonts.SizeFor(size));
        var block = TextLayout.Layout(text, size, float.MaxValue, wrap: false, lineSpacing: 1f, characterSpacing: 0f, font);
        _texts.DrawText(font, block, box, new TextStyle { Size = size, Horizontal = horizontal, Vertical = vertical, Color = color, Alpha = 1f });
    }

    private static Rectangle ToRectangle(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
