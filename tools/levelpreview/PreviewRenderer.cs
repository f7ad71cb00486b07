/*
 * Turns a level snapshot into one tall picture in memory and exports it to a file. Render sizes
 * the canvas and passes a vertical cursor down through the header, the two road views, the lane
 * strips and the legend; each part before the legend returns the y where it ends, and the next
 * starts below it. The two road views share one forward scale and differ in the map function they
 * hand to the common course and finish painters. The lane strips leave the road's shape aside and
 * place things by their share of the song. No state is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Chordway.Engine.Color;

namespace Chordway.Tools.LevelPreview;

/// <summary>
/// Draws a level snapshot: the road from above and from the side (climbs, gaps, trampolines, fences, finish), then
/// the collectibles lane by lane along the song in four rows, with pattern names, a time scale and a legend.
/// </summary>
public static class PreviewRenderer
{
    public const int Width = 1800;
    private const int Margin = 40;
    private const int PlotWidth = Width - 2 * Margin;
    private const int TopViewHeight = 260;
    private const int SideViewHeight = 190;
    private const int StripCount = 4;
    private const int LaneHeight = 22;
    private const int LabelRowHeight = 11;
    private const int LabelRows = 2;
    /// <summary>
    /// Two label rows, three lanes and 26 pixels below them for ticks and times: 22 + 66 + 26 =
    /// 114. The lane count 3 is written out again in DrawLanes, so both places must change
    /// together.
    /// </summary>
    private const int StripHeight = LabelRows * LabelRowHeight + 3 * LaneHeight + 26;
    private const int PanelGap = 34;
    private const int LegendHeight = 70;
    /// <summary>
    /// Limit on how far the sideways scale of the top view may exceed its forward scale, so that a
    /// nearly straight road is not blown up to fill the panel.
    /// </summary>
    private const float MaxExaggeration = 40f;
    private const int BallRadius = 5;

    private static readonly Color Background = new(18, 20, 30, 255);
    private static readonly Color Panel = new(28, 31, 46, 255);
    private static readonly Color Grid = new(48, 52, 72, 255);
    private static readonly Color Text = new(225, 228, 240, 255);
    private static readonly Color Dim = new(140, 146, 170, 255);
    private static readonly Color RoadColour = new(200, 205, 225, 255);
    private static readonly Color GapColour = new(255, 80, 80, 255);
    private static readonly Color GapShade = new(86, 36, 48, 255);
    private static readonly Color TrampolineColour = new(255, 150, 40, 255);
    private static readonly Color FinishColour = new(120, 255, 140, 255);

    /// <summary>Draws the snapshot and writes it as a PNG to <paramref name="path"/>; false when writing failed.</summary>
    public static bool Render(LevelSnapshot level, string path)
    {
        // Comes to 92 + 260 + 190 + 456 + 70 + 170 + 40 = 1278 pixels. The legend starts at 1117,
        // because the parts above it use three and a half gaps, so the rest is room for its rows.
        // A new panel needs its height added here, or it is drawn past the bottom edge.
        var height = Header + TopViewHeight + SideViewHeight + StripCount * StripHeight + LegendHeight + 5 * PanelGap + 40;
        var image = Raylib.GenImageColor(Width, height, Background);
        // The image's pixels live in native memory that the garbage collector does not free, so
        // they are released even when a painter throws.
        try
        {
            var y = DrawHeader(ref image, level);
            y = DrawTopView(ref image, level, y + PanelGap) + PanelGap;
            y = DrawSideView(ref image, level, y) + PanelGap;
            y = DrawLanes(ref image, level, y) + PanelGap / 2;
            DrawLegend(ref image, level, y);
            // Raylib picks the file format from the extension of the path.
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Fixed height reserved for the title and both statistics lines. DrawHeader returns it without
    /// measuring, so a larger font or a third line needs a larger value.
    /// </summary>
    private const int Header = 92;

    private static int DrawHeader(ref Image image, LevelSnapshot level)
    {
        PixelFont.Draw(ref image, level.SongName, Margin, 18, 4, Text);
        var balls = level.Collectibles.Count(c => !c.IsFence);
        var fences = level.Collectibles.Count(c => c.IsFence);
        var song = $"{Time(level.Duration)}  {level.Beats} BEATS  {level.Bpm:0.#} BPM  {level.TimingEvents} EVENTS  " +
                   $"ROAD SHAPE {level.ShapeName}  SEED {level.Seed}  START COLOUR {level.FirstColour}";
        var items = $"{balls} BALL BOXES ({level.BallsToAvoid} BALLS TO AVOID)  {fences} FENCES  {level.Trampolines.Length} TRAMPOLINES  " +
                    $"{level.OverGaps} COLLECTIBLES OVER GAPS";
        var statsTop = 18 + PixelFont.LineHeight(4) + 10;
        PixelFont.Draw(ref image, song, Margin, statsTop, 2, Dim);
        PixelFont.Draw(ref image, items, Margin, statsTop + PixelFont.LineHeight(2) + 6, 2, Dim);
        return Header;
    }

    // From above: forward runs to the right, the driver's right is down.
    private static int DrawTopView(ref Image image, LevelSnapshot level, int top)
    {
        var bottom = top + TopViewHeight;
        DrawPanel(ref image, top, TopViewHeight, "FROM ABOVE");
        var (minZ, maxZ) = ZRange(level);
        // Largest distance from the centre line to either side, so that the line X = 0 stays in
        // the middle. The floor of 1 keeps a straight road from causing a division by zero below.
        var maxX = Math.Max(1f, level.Course.Max(p => MathF.Abs(p.X)));
        var sx = PlotWidth / Math.Max(1f, maxZ - minZ);
        var fit = (TopViewHeight - 40) / (2f * maxX);
        // Takes the scale that fills the panel unless the limit is lower. With a road 1720 units
        // long sx is 1: an offset of 5 gives fit = 220 / 10 = 22, which is used, while an offset
        // of 1 gives 110, which is cut to 40.
        var sy = Math.Min(fit, sx * MaxExaggeration);
        var exaggeration = sy / sx;
        var centre = top + TopViewHeight / 2f + 6;
        Vector2 Map(Vector3 p) => new(Margin + (p.Z - minZ) * sx, centre + p.X * sy);

        Raylib.ImageDrawLine(ref image, Margin, (int)centre, Margin + PlotWidth, (int)centre, Grid);
        DrawCourse(ref image, level, Map);
        foreach (var c in level.Collectibles.Where(c => c.IsFence))
        {
            // A fence record holds only its share of the song, so its place on the road is looked
            // up in the sampled course.
            var p = Map(CourseAt(level, c.Position01));
            Raylib.ImageDrawRectangle(ref image, (int)p.X - 1, (int)p.Y - 9, 3, 18, ToRay(level.Colours[c.FenceColour]));
        }
        foreach (var (_, position) in level.Trampolines) DrawTrampoline(ref image, Map(position));
        DrawFinish(ref image, level, Map);
        PixelFont.Draw(ref image, "LEFT", Margin + 4, top + 22, 1, Dim);
        PixelFont.Draw(ref image, "RIGHT", Margin + 4, bottom - 12, 1, Dim);
        var note = exaggeration > 1.05f ? $"SIDEWAYS X{exaggeration:0.#}  MAX OFFSET {maxX:0} UNITS" : $"TRUE PROPORTIONS  MAX OFFSET {maxX:0} UNITS";
        PixelFont.Draw(ref image, note, Width - Margin - PixelFont.Measure(note, 1) - 4, top + 6, 1, Dim);
        return bottom;
    }

    // From the side: forward to the right, up is up; the height is stretched to fill the panel.
    private static int DrawSideView(ref Image image, LevelSnapshot level, int top)
    {
        var bottom = top + SideViewHeight;
        DrawPanel(ref image, top, SideViewHeight, "FROM THE SIDE");
        var (minZ, maxZ) = ZRange(level);
        // An empty finish yields one zero vector here, which keeps Min and Max from throwing but
        // also brings height 0 into the range.
        var minY = Math.Min(level.Course.Min(p => p.Y), level.Finish.DefaultIfEmpty().Min(p => p.Y));
        var maxY = Math.Max(level.Course.Max(p => p.Y), level.Finish.DefaultIfEmpty().Max(p => p.Y));
        var sx = PlotWidth / Math.Max(1f, maxZ - minZ);
        // The panel keeps 50 pixels free for the title and the margins, leaving 140 for the climb.
        // A flat road counts as 1 unit high, which avoids a division by zero.
        var sy = (SideViewHeight - 50) / Math.Max(1f, maxY - minY);
        var baseY = bottom - 16;
        Vector2 Map(Vector3 p) => new(Margin + (p.Z - minZ) * sx, baseY - (p.Y - minY) * sy);

        // Where height 0 lands: with minY = -4 and sy = 10 it is 40 pixels above baseY. The line
        // is drawn only when 0 lies strictly inside the range.
        var zero = (int)(baseY + minY * sy);
        if (minY < 0 && maxY > 0) Raylib.ImageDrawLine(ref image, Margin, zero, Margin + PlotWidth, zero, Grid);
        DrawCourse(ref image, level, Map);
        foreach (var (_, position) in level.Trampolines) DrawTrampoline(ref image, Map(position));
        DrawFinish(ref image, level, Map);
        var note = $"HEIGHT X{sy / sx:0.#}  FROM {Whole(minY)} TO {Whole(maxY)} UNITS";
        PixelFont.Draw(ref image, note, Width - Margin - PixelFont.Measure(note, 1) - 4, top + 6, 1, Dim);
        return bottom;
    }

    /// <summary>
    /// Joins neighbouring samples with short lines and decides for each piece whether it is road or
    /// gap. The caller's map turns world positions into pixels, which lets both views share this
    /// loop.
    /// </summary>
    private static void DrawCourse(ref Image image, LevelSnapshot level, Func<Vector3, Vector2> map)
    {
        var course = level.Course;
        for (var i = 1; i < course.Length; i++)
        {
            // The middle of the piece as a share of the road, so a piece at the edge of a gap goes
            // to the side that holds its middle. With 4001 samples the first piece is tested at
            // 0.5 / 4000.
            var p = (i - 0.5) / (course.Length - 1);
            var a = map(course[i - 1]);
            var b = map(course[i]);
            if (level.OnRoad(p)) Raylib.ImageDrawLineEx(ref image, a, b, 3, RoadColour);
            else if (i % 4 < 2) Raylib.ImageDrawLineEx(ref image, a, b, 2, GapColour);
        }
    }

    /// <summary>
    /// The dot marks the exact point; the triangle stands above it, with its base 2 pixels and its
    /// tip 14 pixels higher.
    /// </summary>
    private static void DrawTrampoline(ref Image image, Vector2 at)
    {
        Raylib.ImageDrawTriangle(ref image, at + new Vector2(0f, -14f), at + new Vector2(-7f, -2f), at + new Vector2(7f, -2f), TrampolineColour);
        Raylib.ImageDrawCircleV(ref image, at, 3, TrampolineColour);
    }

    private static void DrawFinish(ref Image image, LevelSnapshot level, Func<Vector3, Vector2> map)
    {
        // Needs two points to draw a line. With a single point only the flag below appears, and
        // with none nothing is drawn.
        for (var i = 1; i < level.Finish.Length; i++)
            Raylib.ImageDrawLineEx(ref image, map(level.Finish[i - 1]), map(level.Finish[i]), 3, FinishColour);
        if (level.Finish.Length > 0)
        {
            var flag = map(level.Finish[0]);
            Raylib.ImageDrawRectangle(ref image, (int)flag.X, (int)flag.Y - 16, 2, 16, FinishColour);
            Raylib.ImageDrawRectangle(ref image, (int)flag.X + 2, (int)flag.Y - 16, 9, 6, FinishColour);
        }
    }

    // The collectibles lane by lane: four rows, each a quarter of the song.
    private static int DrawLanes(ref Image image, LevelSnapshot level, int top)
    {
        PixelFont.Draw(ref image, "COLLECTIBLES BY LANE (LANE 0 = LEFT)", Margin, top - 14, 1, Dim);
        for (var strip = 0; strip < StripCount; strip++)
        {
            var stripTop = top + strip * StripHeight;
            var from = strip / (float)StripCount;
            var to = (strip + 1) / (float)StripCount;
            var lanesTop = stripTop + LabelRows * LabelRowHeight;
            var lanesHeight = 3 * LaneHeight;
            // Maps a share of the song to a pixel in this strip. In the second strip, from 0.25 to
            // 0.5, the share 0.375 lands at 40 + 0.5 * 1720 = 900.
            float X(float p) => Margin + (p - from) / (to - from) * PlotWidth;
            float LaneY(float lane) => lanesTop + lane * LaneHeight + LaneHeight / 2f;

            Raylib.ImageDrawRectangle(ref image, Margin, lanesTop, PlotWidth, lanesHeight, Panel);
            for (var lane = 1; lane < 3; lane++)
                Raylib.ImageDrawLine(ref image, Margin, lanesTop + lane * LaneHeight, Margin + PlotWidth, lanesTop + lane * LaneHeight, Grid);

            // Gaps in the road.
            const int shadeSteps = 400;
            // Tests the road at the middle of 400 slices per strip, each 1/1600 of the song, so a
            // narrower gap can fall between two tests.
            for (var s = 0; s < shadeSteps; s++)
            {
                var p = from + (to - from) * (s + 0.5f) / shadeSteps;
                if (!level.OnRoad(p))
                    Raylib.ImageDrawRectangle(ref image, (int)X(from + (to - from) * s / shadeSteps), lanesTop, PlotWidth / shadeSteps + 1, lanesHeight, GapShade);
            }

            DrawTimeTicks(ref image, level, from, to, lanesTop + lanesHeight, X);
            DrawPatternLabels(ref image, level, from, to, stripTop, X);

            // The range includes its start but not its end, so a mark at exactly 0.25 is drawn in
            // the second strip and not in the first as well. Labels and collectibles follow the
            // same rule.
            foreach (var (p, _) in level.Trampolines.Where(t => t.Position01 >= from && t.Position01 < to))
            {
                var x = (int)X(p);
                for (var y = lanesTop - 2; y < lanesTop + lanesHeight + 2; y += 4) Raylib.ImageDrawRectangle(ref image, x - 1, y, 3, 2, TrampolineColour);
                DrawTrampoline(ref image, new Vector2(x, lanesTop - 2));
            }

            foreach (var c in level.Collectibles.Where(c => c.Position01 >= from && c.Position01 < to))
            {
                var x = X(c.Position01);
                if (c.IsFence)
                {
                    Raylib.ImageDrawRectangle(ref image, (int)x - 1, lanesTop + 1, 4, lanesHeight - 2, ToRay(level.Colours[c.FenceColour]));
                    continue;
                }
                for (var lane = 0; lane < c.Lanes.Length; lane++)
                {
                    var colour = c.Lanes[lane];
                    // A negative entry means that this lane holds no ball; it must be skipped
                    // before it is used as a colour index.
                    if (colour < 0) continue;
                    var centre = new Vector2(x, LaneY(lane));
                    var ray = ToRay(level.Colours[colour]);
                    if (c.Swinging)
                    {
                        // The ball swings from its lane across the road by the swing distance.
                        var reach = LaneY(lane) + Scripts.Game.Controllers.BallsBox.BallsBoxController.SwingOffset.X / LaneSpacing(level) * LaneHeight;
                        Raylib.ImageDrawLineEx(ref image, centre, new Vector2(x, reach), 2, Fade(ray));
                    }
                    // A filled ball matches the colour that the player's ball has at this point of
                    // the song. Others become two nested circles, which give a ring 2 pixels
                    // thick.
                    if (colour == c.PlayerColour) Raylib.ImageDrawCircleV(ref image, centre, BallRadius, ray);
                    else
                    {
                        Raylib.ImageDrawCircleLinesV(ref image, centre, BallRadius, ray);
                        Raylib.ImageDrawCircleLinesV(ref image, centre, BallRadius - 1, ray);
                    }
                }
            }
        }
        return top + StripCount * StripHeight;
    }

    /// <summary>
    /// Average distance between neighbouring lanes in world units: -1, 0, 1 gives 2 / 2 = 1. The
    /// floor of 0.01 keeps the caller's division valid when lanes coincide, and fewer than two
    /// lanes count as 1 apart.
    /// </summary>
    private static float LaneSpacing(LevelSnapshot level) =>
        level.LanePositions.Length >= 2 ? Math.Max(0.01f, (level.LanePositions[^1] - level.LanePositions[0]) / (level.LanePositions.Length - 1)) : 1f;

    private static void DrawTimeTicks(ref Image image, LevelSnapshot level, float from, float to, int y, Func<float, float> x)
    {
        const int tickSeconds = 10;
        const int labelSeconds = 30;
        // Positions are found by dividing by the duration, so a song without length gets no ticks.
        if (level.Duration <= 0f) return;
        // Starts at the first multiple of 10 seconds inside the strip. For 150 seconds and the
        // second strip, 37.5 rounds up to 40, and ticks follow at 50, 60 and 70, with a time
        // written at 60. The end is included, so a tick on the border shows in both strips.
        for (var s = (int)MathF.Ceiling(from * level.Duration / tickSeconds) * tickSeconds; s <= to * level.Duration; s += tickSeconds)
        {
            var px = (int)x(s / level.Duration);
            var major = s % labelSeconds == 0;
            Raylib.ImageDrawRectangle(ref image, px, y, 1, major ? 6 : 3, Dim);
            if (major) PixelFont.Draw(ref image, Time(s), px - 10, y + 8, 1, Dim);
        }
    }

    // Pattern names on two rows above the lanes; a name that would overlap both rows is left out.
    private static void DrawPatternLabels(ref Image image, LevelSnapshot level, float from, float to, int top, Func<float, float> x)
    {
        var rowEnds = new float[LabelRows];
        // The lowest float lets the first label of each row pass the overlap test wherever it
        // starts.
        Array.Fill(rowEnds, float.MinValue);
        foreach (var mark in level.Patterns.Where(m => m.Position01 >= from && m.Position01 < to))
        {
            var px = x(mark.Position01);
            var label = Abbreviate(mark.Payload);
            var width = PixelFont.Measure(label, 1);
            for (var row = 0; row < LabelRows; row++)
            {
                // Each row remembers only where its last label ended, so marks are expected in
                // song order. After a label from 100 to 130, the next needs to start at 134 or
                // later, otherwise it tries the second row.
                if (px < rowEnds[row] + 4) continue;
                PixelFont.Draw(ref image, label, (int)px, top + row * LabelRowHeight, 1, Text);
                // A thin stem from the label down to the lanes. It is 16 pixels long from the
                // upper row and 5 from the lower, and both end 2 pixels inside the lane panel.
                Raylib.ImageDrawRectangle(ref image, (int)px, top + row * LabelRowHeight + 8, 1, (LabelRows - row) * LabelRowHeight - 6, Dim);
                rowEnds[row] = px + width;
                break;
            }
        }
    }

    /// <summary>
    /// Shortens long pattern names so that more labels fit on the two rows; other names are kept
    /// whole in capitals.
    /// </summary>
    private static string Abbreviate(string payload) => payload switch
    {
        "GrowPositionX" => "GROW",
        "OneFakeNotes" => "1FAKE",
        "TwoFakeNotes" => "2FAKE",
        "RandomAllRangeX" => "RANDOM",
        "StrictlyForward" => "FORWARD",
        "MoveOnXAxis" => "SWING",
        "ChessNotes" => "CHESS",
        "RotateController" => "ROTATE",
        _ => payload.ToUpperInvariant(),
    };

    /// <summary>
    /// Lays the entries out from left to right: Label returns where its text ends, and that sets
    /// the x of the next sample. Needs at least one colour in the snapshot.
    /// </summary>
    private static void DrawLegend(ref Image image, LevelSnapshot level, int top)
    {
        var x = Margin;
        var y = top + 10;
        for (var i = 0; i < level.Colours.Length; i++)
        {
            Raylib.ImageDrawCircle(ref image, x + 6, y + 4, BallRadius, ToRay(level.Colours[i]));
            x = Label(ref image, $"COLOUR {i}", x + 16, y) + 24;
        }
        var ring = ToRay(level.Colours[0]);
        // The samples are grey because filled or hollow carries the meaning here, not the colour.
        Raylib.ImageDrawCircle(ref image, x + 6, y + 4, BallRadius, Dim);
        x = Label(ref image, "BALL OF THE BALL'S COLOUR", x + 16, y) + 24;
        Raylib.ImageDrawCircleLines(ref image, x + 6, y + 4, BallRadius, Dim);
        Raylib.ImageDrawCircleLines(ref image, x + 6, y + 4, BallRadius - 1, Dim);
        x = Label(ref image, "BALL TO AVOID", x + 16, y) + 24;
        Raylib.ImageDrawRectangle(ref image, x + 5, y - 4, 4, 18, Dim);
        x = Label(ref image, "FENCE (RECOLOURS THE BALL)", x + 16, y) + 24;
        Raylib.ImageDrawLineEx(ref image, new Vector2(x + 6, y - 4), new Vector2(x + 6, y + 12), 2, Fade(ring));
        x = Label(ref image, "SWING", x + 16, y) + 24;

        x = Margin;
        y += 26;
        DrawTrampoline(ref image, new Vector2(x + 7, y + 8));
        x = Label(ref image, "TRAMPOLINE", x + 20, y) + 24;
        Raylib.ImageDrawRectangle(ref image, x, y - 2, 14, 12, GapShade);
        Raylib.ImageDrawLineEx(ref image, new Vector2(x, y + 4), new Vector2(x + 14, y + 4), 2, GapColour);
        x = Label(ref image, "GAP IN THE ROAD", x + 20, y) + 24;
        Raylib.ImageDrawLineEx(ref image, new Vector2(x, y + 4), new Vector2(x + 14, y + 4), 3, RoadColour);
        x = Label(ref image, "ROAD", x + 20, y) + 24;
        Raylib.ImageDrawLineEx(ref image, new Vector2(x, y + 4), new Vector2(x + 14, y + 4), 3, FinishColour);
        x = Label(ref image, "FINISH", x + 20, y) + 24;
        Label(ref image, "LABELS: THE PATTERN NAMED ON AN EVENT, REPEATED BY THE EMPTY EVENTS AFTER IT", x + 20, y);
    }

    private static int Label(ref Image image, string text, int x, int y)
    {
        PixelFont.Draw(ref image, text, x, y, 1, Text);
        // The x just after the text, which callers use to place the next entry.
        return x + PixelFont.Measure(text, 1);
    }

    private static void DrawPanel(ref Image image, int top, int height, string title)
    {
        Raylib.ImageDrawRectangle(ref image, Margin, top, PlotWidth, height, Panel);
        PixelFont.Draw(ref image, title, Margin + 4, top + 6, 1, Dim);
    }

    /// <summary>
    /// Includes the finish, which may reach beyond the sampled course and would otherwise fall
    /// outside the plot.
    /// </summary>
    private static (float Min, float Max) ZRange(LevelSnapshot level)
    {
        var zs = level.Course.Select(p => p.Z).Concat(level.Finish.Select(p => p.Z)).ToArray();
        return zs.Length == 0 ? (0f, 1f) : (zs.Min(), zs.Max());
    }

    private static Vector3 CourseAt(LevelSnapshot level, float p)
    {
        // Takes the nearest sample without blending: with 4001 samples, 0.5 gives index 2000.
        // Clamping keeps shares below 0 or above 1 on the ends of the road.
        var index = Math.Clamp((int)MathF.Round(p * (level.Course.Length - 1)), 0, level.Course.Length - 1);
        return level.Course[index];
    }

    /// <summary>
    /// Clamps before the cast, since a channel above 1 would not fit a byte. Fractions are cut off,
    /// so 0.5 becomes 127, and the source alpha is replaced by full opacity.
    /// </summary>
    private static Color ToRay(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)255);

    private static Color Fade(Color c) => new(c.R, c.G, c.B, (byte)110);

    // Rounded, without a minus sign on zero.
    private static string Whole(float value) => ((int)MathF.Round(value)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Cuts off part seconds and does not split off hours: 95.7 gives 1:35 and 3700 gives 61:40.
    /// </summary>
    private static string Time(float seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";
}
