using Chordway.SongForge.Art;
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Tests.Art;

public class SongArtTests
{
    public static TheoryData<string, ulong> Motifs => new()
    {
        { "road", 11 }, { "sun", 12 }, { "bloom", 13 }, { "aurora", 14 }, { "road", 138 }, { "sun", 977 },
    };

    /// <summary>
    /// The backdrop repeats its pictures side by side, so the last column must run on into the first as smoothly as
    /// neighbouring columns inside the picture do; a building or a ridge cut at an edge shows as a jump.
    /// </summary>
    [Theory]
    [MemberData(nameof(Motifs))]
    public void BackgroundsTileLeftToRight(string motif, ulong seed)
    {
        var art = new ArtSettings { Motif = motif, Palette = ["#07040f", "#1c0f3a", "#33e1ff", "#ff3dbb", "#f4f0ff"], Seed = seed };
        foreach (var (name, canvas) in new[] { ("nebula", SongArt.Nebula(art)), ("skyline", SongArt.Skyline(art)) })
        {
            var seam = ColumnDifference(canvas, canvas.Width - 1, 0);
            var inside = Enumerable.Range(0, canvas.Width - 1).Select(x => ColumnDifference(canvas, x, x + 1)).Order().ToArray();
            // The seam may be as rough as a typical step inside the picture, not like one of its sharp edges.
            var typical = inside[(int)(inside.Length * 0.9)];
            Assert.True(seam <= typical, $"{name} ({motif}, seed {seed}): seam step {seam:F4}, 90th percentile of the steps inside {typical:F4}");
        }
    }

    private static double ColumnDifference(Canvas canvas, int a, int b)
    {
        double sum = 0;
        for (var y = 0; y < canvas.Height; y++)
        {
            Rgb p = canvas[a, y], q = canvas[b, y];
            sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
        }
        return sum / canvas.Height;
    }
}
