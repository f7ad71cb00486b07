/*
 * Checks the JSON documents and pictures that the game loads for each song. Two tests parse the
 * output of LevelAssets and look at single properties. The others go through the clips listed by
 * TestSongs: one generates the documents and the cover again and compares them byte for byte with
 * the files under the resources folder, the other reads size and dimensions from the PNG files. A
 * change to charting, JSON layout or cover art therefore needs the resource files to be generated
 * again.
 */
using System.Text.Json;
using Chordway.SongForge.Art;
using Chordway.SongForge.Charting;
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Tests.Charting;

public class LevelAssetsTests
{
    /// <summary>
    /// An upper limit of 204800 bytes for each picture file.
    /// </summary>
    private const int MaxImageBytes = 200 * 1024;

    [Fact]
    public void MusicTimingDocumentCarriesTheGridAndOmitsEmptyPayloads()
    {
        SongScore score = TestSongs.Get("cobalt_run");
        // One event without a payload and one with, to cover both ways an event is written.
        ChartEvent[] events = [new(10, 20, null), new(30, 40, Payloads.Fence)];
        using var doc = JsonDocument.Parse(LevelAssets.MusicTimingJson(score, events));
        JsonElement root = doc.RootElement;

        // EnumerateObject keeps document order, so this pins the type tag to the first place and
        // not merely to being present.
        Assert.Equal("$type", root.EnumerateObject().First().Name);
        Assert.Equal(LevelAssets.MusicTimingType, root.GetProperty("$type").GetString());
        Assert.Equal("cobalt_run", root.GetProperty("clip").GetString());
        Assert.Equal(score.LengthSamples, root.GetProperty("lengthSamples").GetInt32());
        JsonElement tempo = root.GetProperty("tempoSections")[0];
        Assert.Equal(score.SamplesPerBeat, tempo.GetProperty("samplesPerBeat").GetDouble());
        Assert.Equal(4, tempo.GetProperty("beatsPerMeasure").GetInt32());
        JsonElement track = root.GetProperty("tracks")[0];
        Assert.False(string.IsNullOrEmpty(track.GetProperty("eventId").GetString()));
        JsonElement[] written = track.GetProperty("events").EnumerateArray().ToArray();
        // A null payload must leave the property out altogether; a property written as null would
        // still be found here and fail.
        Assert.False(written[0].TryGetProperty("payload", out _));
        // The literal pins the text stored in the file, so renaming the payload constant's value
        // shows up here.
        Assert.Equal("Fence", written[1].GetProperty("payload").GetString());
        Assert.Equal(30, written[1].GetProperty("startSample").GetInt32());
    }

    [Fact]
    public void LevelDataPointsAtTheSongsResources()
    {
        using var doc = JsonDocument.Parse(LevelAssets.LevelDataJson(TestSongs.Get("static_bloom")));
        JsonElement root = doc.RootElement;
        Assert.Equal(LevelAssets.LevelDataType, root.GetProperty("$type").GetString());
        Assert.Equal("Static Bloom", root.GetProperty("songName").GetString());
        // Paths are built from the display name, not from the clip name static_bloom, and carry no
        // file extension.
        Assert.Equal("Textures/Songs/Static Bloom", root.GetProperty("songImage").GetString());
        Assert.Equal(new[] { "Textures/Backgrounds/Static Bloom A", "Textures/Backgrounds/Static Bloom B" },
            root.GetProperty("backgrounds").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("MusicTiming/Static Bloom", root.GetProperty("musicTimingData").GetString());
    }

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void GeneratedFilesAreUpToDate(string clip)
    {
        SongScore score = TestSongs.Get(clip);
        string resources = TestSongs.ResourcesDir;
        // The files end in a line feed that the JSON builders do not add, so it is appended before
        // comparing.
        byte[] timing = [.. LevelAssets.MusicTimingJson(score, Charter.Chart(score)), (byte)'\n'];
        byte[] data = [.. LevelAssets.LevelDataJson(score), (byte)'\n'];
        Assert.True(timing.SequenceEqual(File.ReadAllBytes(Path.Combine(resources, "MusicTiming", score.Name + ".json"))),
            $"MusicTiming of {score.Name} is stale: run the songforge chart tool");
        Assert.True(data.SequenceEqual(File.ReadAllBytes(Path.Combine(resources, "MusicData", score.Name + ".json"))),
            $"MusicData of {score.Name} is stale: run the songforge chart tool");
        // The encoded bytes are compared, not the pixels, so ToPng has to give the same bytes for
        // the same art on each run. Backgrounds are not compared here; the next test checks their
        // size and dimensions.
        Assert.True(SongArt.Cover(score.Document.Art).ToPng()
            .SequenceEqual(File.ReadAllBytes(Path.Combine(resources, "Textures", "Songs", score.Name + ".png"))),
            $"picture of {score.Name} is stale: run the songforge chart tool");
    }

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void PicturesOnDiskHaveTheirSizesAndStaySmall(string clip)
    {
        string name = TestSongs.Get(clip).Name;
        string textures = Path.Combine(TestSongs.ResourcesDir, "Textures");
        (string Path, int Width, int Height)[] pictures =
        [
            (Path.Combine(textures, "Songs", name + ".png"), SongArt.CoverSize, SongArt.CoverSize),
            (Path.Combine(textures, "Backgrounds", name + " A.png"), SongArt.BackgroundWidth, SongArt.BackgroundHeight),
            (Path.Combine(textures, "Backgrounds", name + " B.png"), SongArt.BackgroundWidth, SongArt.BackgroundHeight),
        ];
        foreach ((string path, int width, int height) in pictures)
        {
            byte[] png = File.ReadAllBytes(path);
            Assert.InRange(png.Length, 1, MaxImageBytes);
            // A PNG starts with an 8-byte signature and a 4-byte chunk length, so the type of the
            // first chunk is at offset 12. Width and height follow at 16 and 20 as big-endian
            // integers.
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
            Assert.Equal(width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
    }
}
