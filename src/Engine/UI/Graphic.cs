namespace Chordway.Engine.UI;

/// <summary>
/// Something a canvas draws: a picture or a text. It has a colour (its alpha is the element's own opacity) and may be
/// a target for the pointer. A graphic needs a <see cref="UIRect"/>; one is added when missing.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Colour (tint for pictures); alpha is the element's opacity.</summary>
    public Color color = Color.White;

    /// <summary>Whether the pointer can hit this element (hits go to the nearest button or list above it).</summary>
    public bool raycastTarget = true;

    // Tint of a button's state transition; multiplied into the colour at draw time.
    internal Color TransitionTint = Color.White;

    /// <summary>The element's own opacity (the alpha of <see cref="color"/>); red, green and blue are kept.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The opacity it is drawn with: own alpha × button state tint × every canvas group above it.</summary>
    public float EffectiveAlpha => MathUtil.Clamp01(color.A * TransitionTint.A) * CanvasGroup.AlphaOf(GameObject);

    /// <summary>The colour it is drawn with before canvas-group alpha (own colour times the button state tint).</summary>
    public Color DrawColor => Multiply(color, TransitionTint);

    /// <summary>The element's layout rectangle.</summary>
    public UIRect RectTransform => GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    protected override void Awake()
    {
        if (GetComponent<UIRect>() is null) GameObject.AddComponent<UIRect>();
    }

    /// <summary>Draws the element in its frame; <paramref name="groupAlpha"/> is the product of the canvas groups above.</summary>
    internal abstract void Draw(UIRenderer renderer, in UIFrame frame, float groupAlpha);

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
