using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;

namespace Scripts.UI;

/// <summary>
/// Lays a canvas out for the window's shape. A portrait window uses the portrait reference (1080×1920); a window
/// whose shape shows the UI larger with a wide reference (2200×1100: two portrait columns side by side, the
/// desktop's usual case) switches the canvas to it, and every screen that registered moves its parts for it.
/// </summary>
public sealed class OrientationLayout : Behaviour
{
    /// <summary>The canvas reference of a wide window: two columns of about the portrait width.</summary>
    public static readonly Vector2 LandscapeReference = new(2200f, 1100f);

    private readonly List<Action<bool>> _layouts = new();
    private Canvas? _canvas;
    private bool? _landscape;

    /// <summary>Whether the canvas is laid out for a wide window now.</summary>
    public bool IsLandscape => _landscape == true;

    /// <summary>Whether <paramref name="window"/> shows the UI larger with the wide reference than with the portrait one.</summary>
    public static bool PrefersLandscape(Vector2 window)
    {
        var portrait = MathF.Min(window.X / Canvas.DefaultReferenceResolution.X, window.Y / Canvas.DefaultReferenceResolution.Y);
        var landscape = MathF.Min(window.X / LandscapeReference.X, window.Y / LandscapeReference.Y);
        return landscape > portrait;
    }

    /// <summary>Adds a screen's layout step (true: wide); it runs at once for the current shape and on every change.</summary>
    public void Add(Action<bool> layout)
    {
        _layouts.Add(layout);
        if (_landscape is { } landscape) layout(landscape);
    }

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        Refresh();
    }

    // Before the UI lays the canvas out and draws it this frame.
    protected override void Update() => Refresh();

    /// <summary>
    /// The canvas scale below which a wide window's smallest texts (28 units) would drop under about 12 pixels; a
    /// short wide window keeps this scale as long as its width holds both columns, and its screens use the
    /// canvas's height (the list scrolls).
    /// </summary>
    public const float MinLandscapeScale = 0.43f;

    // Both columns with their margins, in canvas units.
    private const float ColumnsWidth = 2160f;

    private Vector2 _window;

    /// <summary>The canvas size the wide layout has now (the wide reference, or less in a short window).</summary>
    public Vector2 LandscapeArea { get; private set; } = LandscapeReference;

    /// <summary>Applies the layout for the window's current shape and size when either changed.</summary>
    public void Refresh()
    {
        var window = UILayout.WindowSize;
        if (window == _window && _landscape is not null) return;
        _window = window;
        var landscape = PrefersLandscape(window);
        _landscape = landscape;
        if (_canvas is not null)
        {
            var natural = MathF.Min(window.X / LandscapeReference.X, window.Y / LandscapeReference.Y);
            var scale = MathF.Max(natural, MathF.Min(MinLandscapeScale, window.X / ColumnsWidth));
            LandscapeArea = Vector2.Min(LandscapeReference, window / scale);
            _canvas.referenceResolution = landscape ? (scale > natural ? window / scale : LandscapeReference) : Canvas.DefaultReferenceResolution;
        }
        foreach (var layout in _layouts) layout(landscape);
    }

    /// <summary>A layout step that gives a safe area the wide reference's size in a wide window.</summary>
    public Action<bool> WidenSafeArea(UIRect safe) =>
        landscape => safe.sizeDelta = landscape ? LandscapeArea : Canvas.DefaultReferenceResolution;

    // Share of the wide layout's height that a grown card takes, leaving a margin above and below it.
    private const float CardHeightShare = 0.96f;

    /// <summary>
    /// A layout step for a portrait screen built around one card (its top and height in portrait units): in a wide
    /// window the screen is scaled (about its middle) so the card takes most of the wide layout's height, and moved
    /// so the card sits in the middle. Screens given the same card stay aligned with each other.
    /// </summary>
    public Action<bool> FitPortraitCard(UIRect screen, float cardTop, float cardHeight) => landscape =>
    {
        var fit = CardHeightShare * LandscapeArea.Y / cardHeight;
        var below = cardTop + cardHeight * 0.5f - Canvas.DefaultReferenceResolution.Y * 0.5f;
        screen.Transform.LocalScale = landscape ? new Vector3(fit, fit, 1f) : Vector3.One;
        screen.anchoredPosition = landscape ? new Vector2(0f, -below * fit) : Vector2.Zero;
    };
}
