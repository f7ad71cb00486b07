using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;

namespace Scripts.UI.Settings;

/// <summary>
/// Grows a portrait card in a wide window, where the portrait reference leaves it small in the middle of the
/// screen: the card is scaled (about its centre) to fill most of the window's height, up to 1.5 times. A card whose
/// centre lies off the safe area's middle is also moved to the middle there.
/// </summary>
public sealed class LandscapeFit : Behaviour
{
    private const float HeightShare = 0.94f;
    private const float MaxScale = 1.5f;

    /// <summary>Height of the card in canvas units of the portrait reference.</summary>
    public float cardHeight = Canvas.DefaultReferenceResolution.Y;

    /// <summary>How far below the safe area's middle the card's centre lies, in canvas units of the portrait reference.</summary>
    public float cardCentre;

    /// <summary>Makes <paramref name="safeArea"/> grow in a wide window (its card <paramref name="cardCentre"/> below the middle).</summary>
    public static void Add(UIRect safeArea, float cardHeight, float cardCentre = 0f)
    {
        var fit = safeArea.GameObject.AddComponent<LandscapeFit>();
        fit.cardHeight = cardHeight;
        fit.cardCentre = cardCentre;
    }

    /// <summary>The scale for a window of this size.</summary>
    public static float ScaleFor(Vector2 window, float cardHeight) =>
        window.X <= window.Y ? 1f : Math.Clamp(HeightShare * Canvas.DefaultReferenceResolution.Y / cardHeight, 1f, MaxScale);

    protected override void OnEnable() => Fit();

    // Before the UI lays the canvas out this frame.
    protected override void Update() => Fit();

    private void Fit()
    {
        var scale = ScaleFor(UILayout.WindowSize, cardHeight);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (cardCentre == 0f) return;
        var window = UILayout.WindowSize;
        Transform.LocalPosition = new Vector3(0f, window.X > window.Y ? -cardCentre * scale : 0f, 0f);
    }
}
