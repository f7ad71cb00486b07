/*
 * Checks the rectangle an Image draws into after its fill amount and aspect preservation are
 * applied. The theory calls ComputeShapeRect with a fixed box, so no layout is involved, while the
 * progress bar test goes through GetDrawRect and so also covers layout and canvas scale.
 * Rectangles are compared with LayoutTests.AssertRect.
 */
using System.Numerics;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// A 2:1 box, so a square picture is limited by height and a 4:1 picture by width. 64×64
    /// becomes 100×100 with (200 - 100) / 2 = 50 on the left, hence x 150; 400×100 becomes 200×50
    /// with 25 above, hence y 75.
    /// </summary>
    private static readonly Rect Box = new(100, 50, 200, 100);

    [Theory]
    // fill, preserve aspect, picture width, height, expected shape
    [InlineData(1f, false, 0, 0, 100f, 50f, 200f, 100f)]
    [InlineData(0.25f, false, 0, 0, 100f, 50f, 50f, 100f)]
    [InlineData(0f, false, 0, 0, 100f, 50f, 0f, 100f)]
    [InlineData(-1f, false, 0, 0, 100f, 50f, 0f, 100f)]      // below 0 shows nothing
    [InlineData(3f, false, 0, 0, 100f, 50f, 200f, 100f)]     // above 1 shows everything
    [InlineData(1f, true, 64, 64, 150f, 50f, 100f, 100f)]    // square picture in a wide box: centred
    [InlineData(0.5f, true, 64, 64, 150f, 50f, 50f, 100f)]   // fill cuts the fitted picture from its left edge
    [InlineData(1f, true, 400, 100, 100f, 75f, 200f, 50f)]   // wider picture: fitted to the width
    [InlineData(1f, true, 0, 0, 100f, 50f, 200f, 100f)]      // no picture: nothing to preserve
    public void Shape_follows_fill_and_aspect(float fill, bool preserve, int texWidth, int texHeight, float x, float y, float w, float h)
    {
        using var ui = new UIFixture();
        var image = UIBuilder.CreateImage(ui.Canvas.Transform, "Image", Color.White);
        // Written to the field, which takes -1 and 3 as they are, so the limiting to 0..1 must
        // happen when the shape is computed.
        image.fillAmount = fill;
        image.preserveAspect = preserve;
        if (texWidth > 0) image.texture = new Texture("pic", texWidth, texHeight, new byte[texWidth * texHeight * 4]);

        LayoutTests.AssertRect(new Rect(x, y, w, h), image.ComputeShapeRect(Box));
    }

    [Fact]
    public void Draw_rect_of_a_progress_bar_is_the_filled_part_in_window_pixels()
    {
        using var ui = new UIFixture();
        var bar = UIBuilder.CreateImage(ui.Canvas.Transform, "Bar", Color.White);
        UIFixture.PlaceTopLeft(bar.RectTransform, 40, 1800, 1000, 40);
        bar.FillAmount = 0.62f;

        // At half a pixel per unit the whole bar is 500×20 at (20, 900), and 62% of 500 is 310.
        LayoutTests.AssertRect(new Rect(20, 900, 310, 20), bar.GetDrawRect());
        bar.FillAmount = 7f;
        // Unlike the field, the property limits the value when it is set, so 7 is stored as 1.
        Assert.Equal(1f, bar.fillAmount);
    }

    [Fact]
    public void A_picture_image_gets_a_rect_when_added_to_a_bare_object()
    {
        using var ui = new UIFixture();
        var go = new GameObject("Bare");
        go.Transform.SetParent(ui.Canvas.Transform, worldPositionStays: false);
        var image = go.AddComponent<Image>();

        Assert.NotNull(go.GetComponent<UIRect>());
        Assert.Equal(UIRect.DefaultSize, image.RectTransform.sizeDelta);
    }
}
