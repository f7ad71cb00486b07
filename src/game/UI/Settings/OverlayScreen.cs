using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.UI.Art;

namespace Scripts.UI.Settings;

/// <summary>
/// A screen opened over whatever is showing, on a canvas of its own, and destroyed when left: the settings and the
/// calibration. Leaving it runs the action its opener gave, which brings the screen below back.
/// </summary>
public abstract class OverlayScreen : Behaviour
{
    private static readonly List<OverlayScreen> open = new();

    private Action? _onClose;

    /// <summary>The open screen of that kind opened last, if any.</summary>
    public static T? Top<T>() where T : OverlayScreen => open.OfType<T>().LastOrDefault();

    /// <summary>True while any overlay screen is open.</summary>
    public static bool AnyOpen => open.Count > 0;

    protected static T OpenScreen<T>(string name, int sortOrder, Action? onClose) where T : OverlayScreen, new()
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<Canvas>().sortOrder = sortOrder;
        var screen = root.AddComponent<T>();
        screen._onClose = onClose;
        screen.BuildContent();
        root.SetActive(true);
        return screen;
    }

    /// <summary>Builds the screen's content under its canvas (before it is first shown).</summary>
    protected abstract void BuildContent();

    /// <summary>Leaves the screen and runs its opener's close action.</summary>
    public void Close()
    {
        if (IsDestroyed) return;
        open.Remove(this);
        var onClose = _onClose;
        _onClose = null;
        GameObject.SetActive(false);
        Destroy(GameObject);
        onClose?.Invoke();
    }

    /// <summary>Closes every overlay screen without running the close actions (the level is being left).</summary>
    public static void CloseAll()
    {
        foreach (var screen in open.ToArray())
        {
            screen._onClose = null;
            screen.Close();
        }
    }

    protected override void OnEnable()
    {
        if (!open.Contains(this)) open.Add(this);
    }

    protected override void OnDestroy() => open.Remove(this);

    /// <summary>A dark veil over everything and a centred card of the given size with a glowing edge.</summary>
    protected Transform VeiledCard(Vector2 size, Color edge, float veilAlpha)
    {
        var veil = UIBuilder.CreateImage(Transform, "Veil", NeonPalette.BackgroundTop.WithAlpha(veilAlpha));
        veil.RectTransform.Stretch();
        var safe = NeonWidgets.SafeArea(Transform);
        LandscapeFit.Add(safe, size.Y);
        return PanelCard(safe.Transform, size, edge).Transform;
    }

    /// <summary>A centred panel card with a glowing edge (the pause screen's too).</summary>
    public static Image PanelCard(Transform safeArea, Vector2 size, Color edge)
    {
        var centre = new Vector2(0.5f, 0.5f);
        NeonWidgets.Glow(safeArea, "Card Glow", centre, Vector2.Zero, size.X * 1.15f, edge.WithAlpha(0.14f));
        var card = NeonWidgets.Card(safeArea, "Card", 64f, edge);
        card.outlineWidth = 4f;
        card.color = NeonPalette.Panel;
        card.gradientColor = NeonPalette.CardBottom.WithAlpha(0.97f);
        card.RectTransform.Place(centre, Vector2.Zero, size);
        return card;
    }

    internal static void ResetForTests() => open.Clear();
}
