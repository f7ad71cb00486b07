/*
 * Exercises the fade manager by launching it with a settings file, loading scenes with or without
 * a canvas, and stepping time while reading the overlay's alpha. The constructor points the assets
 * path at a temp folder and unloads resources, and Launch writes the settings there before it
 * initializes the manager. Completed fades collect in a list, so tests can tell which were
 * announced and in what order. Dispose puts the assets path back before the folder is deleted.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.FadeGameSystem;

namespace Chordway.Tests.Framework.Systems.FadeGameSystem;

/// <summary>The screen fade: an overlay built on every scene load, fading out by itself or in and out on request.</summary>
public sealed class FadeTests : EngineFixture
{
    private const int CanvasScene = 1;
    private const int SecondCanvasScene = 2;
    private const int BareScene = 3;
    private const float Duration = 0.5f;

    private readonly string _assets = Directory.CreateTempSubdirectory("chordway-fade-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real path before it is
    /// redirected. Dispose and the shipped-settings test both need it.
    /// </summary>
    private readonly string _previousAssets = Application.AssetsPath;
    private readonly List<FadeType> _completed = new();

    public FadeTests()
    {
        Application.AssetsPath = _assets;
        Resources.UnloadAll();
        var scenes = World.Current.Scenes;
        scenes.Register(new SceneDefinition(CanvasScene, "Canvas", _ => Canvas("Menu Canvas", 0)));
        scenes.Register(new SceneDefinition(SecondCanvasScene, "Second Canvas", _ => Canvas("Game Canvas", 10)));
        // Has no canvas, so loading it gives the manager nowhere new to put an overlay.
        scenes.Register(new SceneDefinition(BareScene, "Bare", _ => new GameObject("Nothing to draw on")));
    }

    private static Canvas Canvas(string name, int order)
    {
        var canvas = UIBuilder.CreateCanvas(name, order);
        // Gives the canvas a child of its own, so that being the last sibling proves the overlay
        // is drawn over existing content.
        UIBuilder.CreateImage(canvas.Transform, "Content", Color.White).RectTransform.Stretch();
        return canvas;
    }

    /// <summary>Writes the settings asset and launches the fade manager with it.</summary>
    private void Launch(bool autoFadeOut, string ease = "[[0, 0, 1, 1], [1, 1, 1, 1]]")
    {
        var dir = Path.Combine(_assets, "Resources", "Game Fade System");
        Directory.CreateDirectory(dir);
        // In this raw string single braces are literal JSON and doubled ones interpolate. The flag
        // is spelled out by hand because a C# bool would print as "True", which JSON rejects. The
        // default ease is a straight line, so half the duration gives about half the alpha.
        File.WriteAllText(Path.Combine(dir, "Settings.json"), $$"""
            { "$type": "Vornik.Scripts.Systems.FadeGameSystem.GameFadeSettings",
              "autoFadeOut": {{(autoFadeOut ? "true" : "false")}}, "fadeDuration": {{Duration}}, "fadeEase": {{ease}} }
            """);
        FadeGameManager.Initialize();
        FadeGameManager.OnFadeComplete += _completed.Add;
    }

    private void Load(int scene, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneManager.LoadScene(scene, mode);
        // The frame after the request also advances a fade that starts by itself: one frame of 0.5
        // seconds is about 1/30, hence the 0.9 to 1 range expected after a load.
        Frames(1);
    }

    /// <summary>
    /// Read afresh on each use because a scene load can replace the image. It is only valid once a
    /// scene with a canvas has loaded.
    /// </summary>
    private static Image Overlay => FadeGameManager.FadeImage!;

    [Fact]
    public void Every_scene_opens_from_black_and_the_overlay_is_put_away_after_announcing_the_fade_out()
    {
        Launch(autoFadeOut: true);
        // Starts false, so the later assertion fails both if the callback never runs and if the
        // overlay is hidden before the announcement.
        var activeWhenAnnounced = false;
        FadeGameManager.OnFadeComplete += _ => activeWhenAnnounced = Overlay.GameObject.ActiveSelf;

        Load(CanvasScene);
        var canvas = World.Current.Scenes.FindObjectsOfType<Canvas>().Single();
        Assert.Equal(FadeGameManager.FadeImageName, Overlay.GameObject.Name);
        Assert.Same(canvas.Transform, Overlay.Transform.Parent);
        Assert.Equal(canvas.Transform.ChildCount - 1, Overlay.Transform.GetSiblingIndex());
        Assert.True(Overlay.GameObject.ActiveSelf);
        Assert.InRange(Overlay.Alpha, 0.9f, 1f);
        Assert.Equal(new Color(0f, 0f, 0f, Overlay.Alpha), Overlay.color);
        Assert.Equal(UILayout.WindowSize, Overlay.RectTransform.GetWindowRect().Size);

        Seconds(Duration / 2);
        Assert.InRange(Overlay.Alpha, 0.4f, 0.6f);
        // The extra 0.05 seconds carries the clock safely past the end of the fade.
        Seconds(Duration / 2 + 0.05);

        Assert.Equal([FadeType.FadeOut], _completed);
        Assert.True(activeWhenAnnounced);
        Assert.False(Overlay.GameObject.ActiveSelf);
        Assert.Equal(0f, Overlay.Alpha);
    }

    [Fact]
    public void Without_auto_fade_a_loaded_scene_keeps_the_overlay_hidden_until_a_fade_is_asked_for()
    {
        Launch(autoFadeOut: false);
        // Calls the callback directly, then clears the entry it recorded, so the empty list below
        // speaks only for the scene load.
        FadeGameManager.OnFadeComplete(FadeType.FadeOut);
        _completed.Clear();

        Load(CanvasScene);
        // Twice the fade duration, long enough for an unwanted fade to have finished and been
        // recorded.
        Seconds(Duration * 2);
        Assert.False(Overlay.GameObject.ActiveSelf);
        Assert.Equal(0f, Overlay.Alpha);
        Assert.Empty(_completed);

        FadeGameManager.StartGameFade(FadeType.FadeOut);
        Assert.True(Overlay.GameObject.ActiveSelf);
        // The call itself makes the overlay opaque, before any frame has passed.
        Assert.Equal(1f, Overlay.Alpha);
    }

    [Fact]
    public void A_fade_in_ends_with_the_overlay_opaque_and_shown()
    {
        Launch(autoFadeOut: false);
        Load(CanvasScene);

        FadeGameManager.StartGameFade(FadeType.FadeIn);
        Assert.Equal(0f, Overlay.Alpha);
        Seconds(Duration + 0.05);

        Assert.Equal([FadeType.FadeIn], _completed);
        Assert.True(Overlay.GameObject.ActiveSelf);
        Assert.Equal(1f, Overlay.Alpha);
    }

    [Theory]
    [InlineData(FadeType.FadeIn, FadeType.FadeOut)]
    [InlineData(FadeType.FadeOut, FadeType.FadeIn)]
    public void A_fade_asked_for_during_another_takes_over_from_the_current_alpha_and_alone_is_announced(FadeType first, FadeType second)
    {
        Launch(autoFadeOut: false);
        Load(CanvasScene);
        FadeGameManager.StartGameFade(first);
        Seconds(Duration / 2);
        var alpha = Overlay.Alpha;
        Assert.InRange(alpha, 0.3f, 0.7f);

        FadeGameManager.StartGameFade(second);
        // Counts the change made by the call itself. With alpha between 0.3 and 0.7, a jump to
        // either end would be at least 0.3 and break the 0.1 limit.
        var largestStep = Math.Abs(Overlay.Alpha - alpha);
        // 60 frames are one second, twice the fade duration, so the second fade is certain to
        // finish.
        for (var i = 0; i < 60; i++)
        {
            var before = Overlay.Alpha;
            Frames(1);
            largestStep = Math.Max(largestStep, Math.Abs(Overlay.Alpha - before));
        }

        // One frame of a half-second fade moves the alpha by about 1/30; a jump to either end is a flash.
        Assert.InRange(largestStep, 0f, 0.1f);
        // The interrupted fade must leave no entry, neither when it is replaced nor later.
        Assert.Equal([second], _completed);
        var shown = second == FadeType.FadeIn;
        Assert.Equal(shown, Overlay.GameObject.ActiveSelf);
        Assert.Equal(shown ? 1f : 0f, Overlay.Alpha);
    }

    [Fact]
    public void The_fade_follows_the_eased_curve_of_the_settings()
    {
        // Slow at the start: a quarter of the way through, far less than a quarter of the change is done.
        Launch(autoFadeOut: false, ease: "[[0, 0, 0, 0], [1, 1, 2, 2]]");
        Load(CanvasScene);

        FadeGameManager.StartGameFade(FadeType.FadeIn);
        Seconds(Duration / 4);

        // A straight ease would reach about 0.25 here, outside the range, so this fails if the
        // curve is ignored.
        Assert.InRange(Overlay.Alpha, 0.01f, 0.15f);
    }

    [Fact]
    public void An_additive_load_replaces_the_overlay_and_a_fade_cut_short_that_way_is_not_announced()
    {
        Launch(autoFadeOut: true);
        Load(CanvasScene);
        var first = Overlay;
        // The first fade is only half done when the second load destroys its overlay, so the
        // single announcement expected below comes from the replacement.
        Seconds(Duration / 2);

        Load(SecondCanvasScene, LoadSceneMode.Additive);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Overlay);
        Assert.Equal("Game Canvas", Overlay.Transform.Parent!.GameObject.Name);
        Seconds(Duration + 0.1);
        Assert.Equal([FadeType.FadeOut], _completed);
        Assert.False(Overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_load_that_finds_no_active_canvas_leaves_the_old_overlay_in_use()
    {
        Launch(autoFadeOut: false);
        Load(CanvasScene);
        var first = Overlay;
        // The additive load keeps this scene in memory, so its canvas must be switched off for the
        // manager to find no active one.
        first.Transform.Parent!.GameObject.SetActive(false);

        Load(BareScene, LoadSceneMode.Additive);

        Assert.Same(first, FadeGameManager.FadeImage);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void The_shipped_settings_open_scenes_from_black()
    {
        // Undoes the constructor's redirection and unloads resources again, so that the settings
        // come from the real assets folder. Launch is avoided because it would write its own file.
        Application.AssetsPath = _previousAssets;
        Resources.UnloadAll();
        FadeGameManager.Initialize();
        FadeGameManager.OnFadeComplete += _completed.Add;

        Load(CanvasScene);
        Assert.True(Overlay.GameObject.ActiveSelf);
        // The shipped duration isn't repeated here; the test only requires the fade to finish
        // within three seconds.
        Seconds(3);

        Assert.Equal([FadeType.FadeOut], _completed);
    }

    public override void Dispose()
    {
        Application.AssetsPath = _previousAssets;
        // Unloads whatever came from the temp folder, so later tests don't see its settings.
        Resources.UnloadAll();
        base.Dispose();
        Directory.Delete(_assets, recursive: true);
    }
}
