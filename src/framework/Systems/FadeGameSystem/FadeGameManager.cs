using Chordway.Engine;
using Chordway.Engine.Tweening;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Utilities;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.FadeGameSystem;

/// <summary>
/// The screen fade: a full-screen black image over the user interface that fades in (to black) or out (back to the
/// picture). Every scene load builds a fresh overlay in the top-most canvas and, when the settings say so, fades it
/// out at once, so every scene opens from black.
/// </summary>
public static class FadeGameManager
{
    /// <summary>Name of the overlay's scene object.</summary>
    public const string FadeImageName = "FadeImage";

    private static Image? fadeImage;
    private static GameFadeSettings? settings;
    private static bool fadeOutSceneOpen;
    private static AnimationCurve fadeEase = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private static float fadeDurationAnim = GameFadeSettings.DefaultFadeDuration;
    private static SceneManagerCore? subscribedScenes;

    /// <summary>Told the kind of every fade that ends; never empty, so it can always be invoked.</summary>
    public static FadeCompleteDelegate OnFadeComplete = _ => { };

    /// <summary>The current overlay (none before the first scene with a canvas has loaded).</summary>
    public static Image? FadeImage => fadeImage;

    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize() => InitData();

    /// <summary>Shows the overlay and starts a fade of the given kind. Needs an overlay (a scene with a canvas has loaded).</summary>
    public static void StartGameFade(FadeType fadeType)
    {
        if (fadeImage is null || fadeImage.IsDestroyed)
        {
            Log.Warning("No fade overlay yet: no scene with a canvas has loaded.");
            return;
        }
        fadeImage.GameObject.SetActive(true);
        if (fadeType == FadeType.FadeOut) StartFadeOut();
        else StartFadeIn();
    }

    private static void InitData()
    {
        var scenes = World.Current.Scenes;
        // A second launch in the same world (tests) must not hear every scene load twice.
        if (subscribedScenes == scenes) scenes.SceneLoaded -= SceneLoaded;
        scenes.SceneLoaded += SceneLoaded;
        subscribedScenes = scenes;

        settings = Resources.LoadOrReport<GameFadeSettings>(VornikResourcesPaths.GameFadeSettings, "using the built-in fade") ?? new GameFadeSettings();
        fadeOutSceneOpen = settings.AutoFadeOut;
        fadeDurationAnim = settings.FadeDuration;
        fadeEase = settings.FadeEase;
    }

    private static void SceneLoaded(Scene scene, LoadSceneMode mode) => InstantiateFadeImage();

    private static void InstantiateFadeImage()
    {
        var canvas = FindTopCanvas();
        if (canvas is null) return;

        if (fadeImage is not null && !fadeImage.IsDestroyed)
        {
            // A fade still running on the old overlay ends with it, unannounced.
            Tweens.Kill(fadeImage);
            EngineObject.Destroy(fadeImage.GameObject);
        }

        var go = new GameObject(FadeImageName);
        go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        go.Transform.SetAsLastSibling();
        var image = go.AddComponent<Image>();
        fadeImage = image;
        image.color = new Color(0f, 0f, 0f, 1f);
        // A visual veil only: clicks pass through to what is underneath.
        image.raycastTarget = false;
        var rect = image.RectTransform;
        rect.anchorMin = new System.Numerics.Vector2(0f, 0f);
        rect.anchorMax = new System.Numerics.Vector2(1f, 1f);
        rect.anchoredPosition = System.Numerics.Vector2.Zero;
        rect.sizeDelta = System.Numerics.Vector2.Zero;
        go.Transform.LocalScale = System.Numerics.Vector3.One;

        DisableFadeImage();
        if (fadeOutSceneOpen) StartGameFade(FadeType.FadeOut);
    }

    /// <summary>The canvas drawn on top among the active ones (highest sort order, the first found among equals).</summary>
    private static Canvas? FindTopCanvas()
    {
        Canvas? top = null;
        foreach (var canvas in World.Current.Scenes.FindObjectsOfType<Canvas>())
        {
            if (!canvas.IsActiveAndEnabled) continue;
            if (top is null || canvas.sortOrder > top.sortOrder) top = canvas;
        }
        return top;
    }

    private static void DisableFadeImage()
    {
        if (fadeImage is null || fadeImage.IsDestroyed) return;
        fadeImage.SetTransparency(0f);
        fadeImage.GameObject.SetActive(false);
    }

    private static void StartFadeIn()
    {
        var image = fadeImage!;
        if (!TakeOver(image)) image.SetTransparency(0f);
        Fade(image, 1f).OnComplete(FadeInDone);
    }

    private static void StartFadeOut()
    {
        var image = fadeImage!;
        if (!TakeOver(image)) image.SetTransparency(1f);
        Fade(image, 0f).OnComplete(() => FadeOutDone(image));
    }

    /// <summary>
    /// A fade asked for while another runs on the same overlay replaces it: the running one stops unannounced and
    /// the new one goes on from the alpha reached, so the screen neither flashes nor reports a fade it did not show.
    /// </summary>
    private static bool TakeOver(Image image) => Tweens.Kill(image) > 0;

    // Screen transitions run on real time, like the rest of the interface. A fade that starts part of the way
    // (taking over from another) keeps the same pace, so it lasts only for the distance left.
    private static Tween Fade(Image image, float end) =>
        Tweens.Fade(() => image.Alpha, a => image.SetTransparency(a), end, fadeDurationAnim * Math.Abs(end - image.Alpha))
            .SetEase(fadeEase)
            .SetUpdate(true)
            .SetTarget(image);

    private static void FadeInDone() => OnFadeComplete(FadeType.FadeIn);

    private static void FadeOutDone(Image faded)
    {
        OnFadeComplete(FadeType.FadeOut);
        // Only the overlay that faded is put away; a newer one keeps its own state.
        if (faded == fadeImage) DisableFadeImage();
    }

    /// <summary>Back to the first-use state (tests only).</summary>
    internal static void ResetForTests()
    {
        if (subscribedScenes is not null) subscribedScenes.SceneLoaded -= SceneLoaded;
        subscribedScenes = null;
        fadeImage = null;
        settings = null;
        fadeOutSceneOpen = false;
        fadeEase = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        fadeDurationAnim = GameFadeSettings.DefaultFadeDuration;
        OnFadeComplete = _ => { };
    }
}
