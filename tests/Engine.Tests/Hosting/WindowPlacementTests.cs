/*
 * Checks window handling at three levels: the size arithmetic in WindowSizes, the switching of
 * FullScreenSwitch against a fake window, and Display inside a running UI. The switch tests read
 * their result from FakeWindow, whose call counter tells "left alone" apart from "set to the same
 * values again". The last test changes Display's shared scale and size, so it puts both back in a
 * finally block.
 */
using System.Numerics;
using Chordway.Engine.Tests.UI;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.Hosting;

/// <summary>Window sizes, full screen and back, and what follows a window that changes size.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// Spaces around the numbers and a capital X are accepted; a sign, a fraction, a third number
    /// or a value beyond the int range fails the whole text. The zeros in the failing rows are only
    /// fillers, as the numbers are compared only after a successful read.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("540X960", true, 540, 960)]
    [InlineData(" 800 x 600 ", true, 800, 600)]
    [InlineData("1280", false, 0, 0)]
    [InlineData("1280x", false, 0, 0)]
    [InlineData("x720", false, 0, 0)]
    [InlineData("1280x720x3", false, 0, 0)]
    [InlineData("-1280x720", false, 0, 0)]
    [InlineData("12.5x720", false, 0, 0)]
    [InlineData("1280*720", false, 0, 0)]
    [InlineData("99999999999x720", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void A_window_size_is_read_only_as_two_whole_numbers_joined_by_x(string text, bool read, int width, int height)
    {
        Assert.Equal(read, WindowSizes.TryParse(text, out var w, out var h));
        if (read) Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// The smaller of the two monitor-to-window ratios scales both sides, and a window that fits is
    /// never enlarged. For 540x1920 on 1600x900 the height ratio 900/1920 = 0.46875 is the smaller,
    /// and 540 * 0.46875 = 253.1 becomes 253.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)] // fits: unchanged
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // exactly the monitor
    [InlineData(3840, 2160, 1600, 900, 1600, 900)] // same shape, scaled down
    [InlineData(540, 1920, 1600, 900, 253, 900)] // too tall: the height limits
    [InlineData(4000, 500, 1600, 900, 1600, 200)] // too wide: the width limits
    public void A_window_too_large_for_the_monitor_is_scaled_down_keeping_its_shape(int width, int height, int mw, int mh, int fitWidth, int fitHeight)
    {
        Assert.Equal((fitWidth, fitHeight), WindowSizes.Fit(width, height, mw, mh));
    }

    [Fact]
    public void The_games_own_window_is_a_centred_portrait_that_fits_a_short_wide_or_a_narrow_monitor()
    {
        // The height is 85% of the monitor's, 765, and the width is 9/16 of that, 430.3 cut to
        // 430.
        Assert.Equal((430, 765), WindowSizes.Portrait(1600, 900));
        // Here 85% of 1280 is 1088, whose 9/16 would be 612 wide; the width is capped at the
        // monitor's 300 and the height stays, so the shape is given up.
        Assert.Equal((300, 1088), WindowSizes.Portrait(300, 1280));
        var monitor = new WindowBounds(1920, 0, 1600, 900);
        // The monitor's own origin is added, which matters on a second screen: (1600 - 430) / 2 =
        // 585 from its left edge, and (900 - 765) / 2 = 67.5 becomes 67.
        Assert.Equal(new WindowBounds(1920 + 585, 67, 430, 765), WindowSizes.Centred(430, 765, monitor));
    }

    private sealed class FakeWindow : IDesktopWindow
    {
        public WindowBounds Bounds { get; set; } = new(100, 50, 540, 960);
        public WindowBounds Monitor { get; set; } = new(0, 0, 1920, 1080);
        public bool Borderless { get; private set; }
        /// <summary>
        /// Counts calls to SetBorderless and Place only. A test that sets Bounds itself plays the
        /// user moving the window, and that is not counted.
        /// </summary>
        public int Changes { get; private set; }

        public void SetBorderless(bool borderless)
        {
            Borderless = borderless;
            Changes++;
        }

        public void Place(WindowBounds bounds)
        {
            Bounds = bounds;
            Changes++;
        }
    }

    [Fact]
    public void Full_screen_covers_the_monitor_without_a_frame_and_leaving_it_restores_the_window_as_it_was_last()
    {
        var window = new FakeWindow();
        var fullScreen = new FullScreenSwitch(window);

        fullScreen.Follow(true);
        Assert.True(fullScreen.IsFullScreen);
        Assert.True(window.Borderless);
        Assert.Equal(window.Monitor, window.Bounds);

        fullScreen.Follow(false);
        Assert.False(fullScreen.IsFullScreen);
        Assert.False(window.Borderless);
        Assert.Equal(new WindowBounds(100, 50, 540, 960), window.Bounds);

        // Moved and resized by the player in between: full screen returns to the new place.
        window.Bounds = new WindowBounds(300, 200, 1280, 600);
        // The monitor changes too, so the switch has to read it at each entry and not keep the one
        // it saw first.
        window.Monitor = new WindowBounds(1920, 0, 2560, 1440);
        fullScreen.Follow(true);
        Assert.Equal(new WindowBounds(1920, 0, 2560, 1440), window.Bounds);
        fullScreen.Follow(false);
        Assert.Equal(new WindowBounds(300, 200, 1280, 600), window.Bounds);
    }

    [Fact]
    public void Asking_for_the_mode_the_window_is_in_changes_nothing()
    {
        var window = new FakeWindow();
        var fullScreen = new FullScreenSwitch(window);
        fullScreen.Follow(false);
        Assert.Equal(0, window.Changes);

        fullScreen.Follow(true);
        // Taken after entering, so the test does not depend on how many calls the entry itself
        // makes.
        var changes = window.Changes;
        // Asked every frame: the window is left alone, and the place to go back to is not overwritten.
        fullScreen.Follow(true);
        fullScreen.Follow(true);
        Assert.Equal(changes, window.Changes);
        // Had a repeated request saved the bounds again, the monitor's rectangle would come back
        // here instead of 540x960.
        fullScreen.Follow(false);
        Assert.Equal(new WindowBounds(100, 50, 540, 960), window.Bounds);
    }

    [Fact]
    public void Without_a_known_monitor_the_window_stays_a_window()
    {
        var window = new FakeWindow { Monitor = new WindowBounds(0, 0, 0, 0) };
        var fullScreen = new FullScreenSwitch(window);
        fullScreen.Follow(true);
        Assert.False(fullScreen.IsFullScreen);
        Assert.Equal(0, window.Changes);
    }

    [Fact]
    public void After_a_resize_the_canvas_pointer_and_render_target_all_follow_the_new_window()
    {
        var savedScale = Display.RenderScale;
        using var ui = new UIFixture(540, 960);
        try
        {
            Display.RenderScale = 0.8f;
            Display.FollowWindow(540, 960);
            // An array, so that the button's handler and the test share one counter.
            int[] clicks = [0];
            var corner = ui.AddCountingButton(ui.Canvas.Transform, "Corner", 0, 0, 200, 100, clicks);
            corner.GetComponent<UIRect>()!.Place(Vector2.One, Vector2.Zero, new Vector2(200, 100), Vector2.One);
            ui.Frames(1);
            // The revision is compared relative to this value, because earlier resizes have
            // already moved it.
            var revision = Display.Revision;

            Assert.True(Display.FollowWindow(1280, 720));

            Assert.Equal((1280, 720), (Display.ScreenWidth, Display.ScreenHeight));
            // 1280 * 0.8 = 1024 and 720 * 0.8 = 576.
            Assert.Equal((1024, 576), (Display.RenderWidth, Display.RenderHeight));
            Assert.Equal(revision + 1, Display.Revision);
            // Touches are flipped to a bottom-left origin with the new height.
            var frame = new InputFrame { PointerDown = true, PointerPosition = new Vector2(100, 700) };
            frame.TouchPoints[0] = frame.PointerPosition;
            Engine.Input.Apply(frame);
            // 720 - 700 = 20; the old height of 960 would give 260.
            Assert.Equal(new Vector2(100, 20), Engine.Input.GetTouch(0).Position);
            // An empty frame lifts the touch, so it is not still down when the driver clicks
            // below.
            Engine.Input.Apply(new InputFrame());
            // The canvas covers the new window: a button in its corner ends in the window's corner and is hit there.
            var rect = UILayout.GetVisibleWindowRect(corner.GameObject);
            Assert.Equal(1280f, rect.Right, 0.01f);
            Assert.Equal(720f, rect.Bottom, 0.01f);
            // Five pixels in from both edges, and far to the right of the old 540-pixel width.
            ui.Driver.ClickAt(new Vector2(1275, 715));
            Assert.Equal(1, clicks[0]);

            // The same size again is no change: the render target is not rebuilt.
            Assert.False(Display.FollowWindow(1280, 720));
            Assert.Equal(revision + 1, Display.Revision);
        }
        finally
        {
            Display.RenderScale = savedScale;
            Display.FollowWindow(540, 960);
        }
    }
}
