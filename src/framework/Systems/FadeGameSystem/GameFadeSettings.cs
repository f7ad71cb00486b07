using Chordway.Engine;

namespace Vornik.Scripts.Systems.FadeGameSystem;

/// <summary>What a fade does: <see cref="FadeIn"/> turns the screen black, <see cref="FadeOut"/> brings the picture back.</summary>
public enum FadeType
{
    /// <summary>The overlay goes from transparent to opaque black.</summary>
    FadeIn = 0,
    /// <summary>The overlay goes from opaque black to transparent.</summary>
    FadeOut = 1,
}

/// <summary>Told the kind of fade that has just ended.</summary>
public delegate void FadeCompleteDelegate(FadeType fadeType);

/// <summary>Settings asset of the screen fade, at resource path "Game Fade System/Settings".</summary>
public sealed class GameFadeSettings
{
    /// <summary>Default length of a fade, in seconds.</summary>
    public const float DefaultFadeDuration = 1f;

    [SerializeField] private bool autoFadeOut = true;
    [SerializeField] private AnimationCurve fadeEase = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [DesignerRange(0, 10)]
    [SerializeField] private float fadeDuration = DefaultFadeDuration;

    /// <summary>Whether every scene opens from black: a fade-out starts as soon as a scene has loaded.</summary>
    public bool AutoFadeOut => autoFadeOut;

    /// <summary>Easing of every fade (progress 0…1 to the share of the change applied).</summary>
    public AnimationCurve FadeEase => fadeEase;

    /// <summary>Length of every fade, in seconds.</summary>
    public float FadeDuration => fadeDuration;
}
