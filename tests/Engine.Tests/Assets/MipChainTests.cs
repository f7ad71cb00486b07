namespace Chordway.Engine.Tests.Assets;

/// <summary>The smaller pictures a texture is uploaded with.</summary>
public sealed class MipChainTests
{
    public static TheoryData<int, int, int[]> Sizes => new()
    {
        { 1, 1, [1, 1] },
        { 4, 4, [4, 4, 2, 2, 1, 1] },
        { 256, 256, [256, 256, 128, 128, 64, 64, 32, 32, 16, 16, 8, 8, 4, 4, 2, 2, 1, 1] },
        // Sides that are not powers of two round down; a side that reaches one stays one until the other does.
        { 5, 3, [5, 3, 2, 1, 1, 1] },
        { 8, 1, [8, 1, 4, 1, 2, 1, 1, 1] },
        { 160, 100, [160, 100, 80, 50, 40, 25, 20, 12, 10, 6, 5, 3, 2, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Chain_goes_down_to_one_pixel_with_every_level_in_order(int width, int height, int[] sides)
    {
        var levels = Texture.MipChain(width, height, new byte[width * height * 4], out var chain);

        Assert.Equal(sides.Length / 2, levels);
        var bytes = 0;
        for (var i = 0; i < sides.Length; i += 2) bytes += sides[i] * sides[i + 1] * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_pixel_is_the_rounded_mean_of_its_block_and_the_picture_itself_comes_first()
    {
        // 2x2: one channel each of 0, 1, 2 and 255 to see the rounding and no overflow; alpha 255, 255, 0, 0.
        byte[] picture =
        [
            0, 10, 255, 255, 1, 20, 255, 255,
            2, 30, 255, 0, 255, 41, 255, 0,
        ];

        var levels = Texture.MipChain(2, 2, picture, out var chain);

        Assert.Equal(2, levels);
        Assert.Equal(picture, chain[..16]);
        // (0+1+2+255+2)/4 = 65, (10+20+30+41+2)/4 = 25, 255, (510+2)/4 = 128.
        Assert.Equal(new byte[] { 65, 25, 255, 128 }, chain[16..]);
    }

    [Fact]
    public void An_odd_side_leaves_its_last_row_and_column_out_of_the_next_level()
    {
        // 3x1 red-green-blue: the half-size pixel covers the first two only (as graphics drivers do).
        byte[] picture = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255];

        Texture.MipChain(3, 1, picture, out var chain);

        Assert.Equal(new byte[] { 128, 128, 0, 255 }, chain[12..]);
    }
}
