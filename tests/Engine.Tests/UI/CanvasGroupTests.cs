/*
 * Checks how transparency and click blocking work for canvas groups and images. The tests build a
 * small hierarchy in a UIFixture and then either read the resulting alpha or click through the
 * fixture's driver and look at counters raised by counting buttons. Siblings created later lie in
 * front and receive clicks first, so the order of creation in these tests matters.
 */
using System.Numerics;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Alpha_multiplies_down_the_hierarchy_through_enabled_groups_only()
    {
        using var ui = new UIFixture();
        var outer = UIBuilder.CreateElement(ui.Canvas.Transform, "Outer").Stretch();
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = UIBuilder.CreateElement(outer.Transform, "Inner").Stretch();
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.4f;
        var image = UIBuilder.CreateImage(inner.Transform, "Image", Color.White.WithAlpha(0.5f));

        // Both groups and the image's own alpha multiply: 0.5 × 0.4 × 0.5 = 0.1.
        Assert.Equal(0.1f, image.EffectiveAlpha, 1e-5f);

        // A disabled group counts as fully opaque instead of hiding its branch, which leaves 0.5 ×
        // 0.5 = 0.25.
        innerGroup.Enabled = false;
        Assert.Equal(0.25f, image.EffectiveAlpha, 1e-5f);

        // A group above the canvas is outside the UI hierarchy and does not count.
        var holder = new GameObject("Holder");
        holder.AddComponent<CanvasGroup>().Alpha = 0f;
        ui.Canvas.Transform.SetParent(holder.Transform);
        Assert.Equal(0.25f, image.EffectiveAlpha, 1e-5f);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    public void Group_alpha_is_clamped(float set, float expected)
    {
        using var ui = new UIFixture();
        var group = ui.Canvas.GameObject.AddComponent<CanvasGroup>();
        // Out-of-range values are brought to the nearest bound rather than rejected: -0.5 reads
        // back as 0 and 2 as 1.
        group.Alpha = set;
        Assert.Equal(expected, group.Alpha);
    }

    [Fact]
    public void Image_alpha_changes_only_the_alpha_of_its_colour()
    {
        using var ui = new UIFixture();
        var image = UIBuilder.CreateImage(ui.Canvas.Transform, "Tinted", new Color(0.2f, 0.4f, 0.6f));
        image.Alpha = 0.25f;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.color);
        Assert.Equal(0.25f, image.Alpha);
    }

    [Fact]
    public void A_full_screen_black_overlay_covers_any_window_and_blocks_clicks_while_active()
    {
        using var ui = new UIFixture(1280, 720);
        // An array, so the button's click handler and the test share the same counter.
        int[] clicks = [0];
        var button = ui.AddCountingButton(ui.Canvas.Transform, "Button", 100, 100, 400, 200, clicks);
        var fade = UIBuilder.CreateImage(ui.Canvas.Transform, "FadeImage", Color.Black);
        fade.RectTransform.Stretch();
        // Fully transparent, yet it still catches clicks meant for the button behind it. Fading an
        // overlay out is therefore not enough; it has to be deactivated to let input through.
        fade.Alpha = 0f;

        LayoutTests.AssertRect(new Rect(0, 0, 1280, 720), fade.RectTransform.GetWindowRect());
        var centre = UITestDriver.CenterOf(button.GameObject);
        ui.Driver.ClickAt(centre);
        Assert.Equal(0, clicks[0]);

        fade.GameObject.SetActive(false);
        ui.Driver.ClickAt(centre);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Blocks_raycasts_off_lets_clicks_reach_what_is_behind_the_branch()
    {
        using var ui = new UIFixture();
        int[] behind = [0], inside = [0];
        ui.AddCountingButton(ui.Canvas.Transform, "Behind", 0, 0, 1080, 1920, behind);
        // Created after the full-size button, so the popup covers it and its inner button gets the
        // first click.
        var popup = UIBuilder.CreateImage(ui.Canvas.Transform, "Popup", Color.Black);
        popup.RectTransform.Stretch();
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        ui.AddCountingButton(popup.Transform, "Inside", 100, 100, 400, 200, inside);
        var point = new Vector2(150, 100);

        ui.Driver.ClickAt(point);
        Assert.Equal((0, 1), (behind[0], inside[0]));

        // Applies to the whole branch below the group. The inner button stops receiving clicks
        // too, so its count stays at 1 while the button behind goes to 1.
        group.blocksRaycasts = false;
        ui.Driver.ClickAt(point);
        Assert.Equal((1, 1), (behind[0], inside[0]));
    }
}
