using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.UI.Art;

namespace Scripts.UI;

/// <summary>How a pill button looks.</summary>
public enum ButtonStyle
{
    /// <summary>The main action: a magenta-to-violet gradient.</summary>
    Primary,
    /// <summary>A second action: dark with a cyan edge.</summary>
    Secondary,
    /// <summary>Chosen among several (a filter): a cyan gradient with dark text.</summary>
    Selected,
}

/// <summary>
/// The building blocks of the game's screens in one neon-on-dark style: backdrops, glows, cards, pill and round
/// buttons, labels and star rows. Sizes are canvas units of the portrait reference (1080×1920).
/// </summary>
public static class NeonWidgets
{
    public const float ButtonHeight = 132f;
    public const float RoundButtonSize = 120f;
    private const float ButtonLabelSize = 46f;
    private const float IconShare = 0.42f;

    /// <summary>A full-canvas vertical gradient from the palette's deep violet tones.</summary>
    public static Image Backdrop(Transform parent, string name = "Backdrop")
    {
        var image = UIBuilder.CreateImage(parent, name, NeonPalette.BackgroundTop);
        image.gradient = true;
        image.gradientColor = NeonPalette.BackgroundBottom;
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>A soft round light (decoration; never catches the pointer).</summary>
    public static Image Glow(Transform parent, string name, Vector2 anchor, Vector2 offset, float size, Color color)
    {
        var glow = UIBuilder.CreateImage(parent, name, color, cornerRadius: size * 0.5f);
        glow.softness = size * 0.35f;
        glow.raycastTarget = false;
        glow.RectTransform.Place(anchor, offset, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        return glow;
    }

    /// <summary>The portrait reference area, centred in the canvas whatever the window's shape.</summary>
    public static UIRect SafeArea(Transform parent, string name = "Safe Area") =>
        UIBuilder.CreateElement(parent, name).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Canvas.DefaultReferenceResolution);

    /// <summary>An element that covers its parent (a screen or a group).</summary>
    public static UIRect Screen(Transform parent, string name) => UIBuilder.CreateElement(parent, name).Stretch();

    /// <summary>A rounded card with a gradient and a thin edge.</summary>
    public static Image Card(Transform parent, string name, float radius, Color? edge = null)
    {
        var card = UIBuilder.CreateImage(parent, name, NeonPalette.CardTop, radius);
        card.gradient = true;
        card.gradientColor = NeonPalette.CardBottom;
        card.outlineWidth = 3f;
        card.outlineColor = edge ?? NeonPalette.CardEdge;
        return card;
    }

    /// <summary>A text label in the palette's colours; no wrapping unless asked.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, bool bold = false,
        HorizontalAlignment horizontal = HorizontalAlignment.Center)
    {
        var label = UIBuilder.CreateText(parent, name, text, size, color, horizontal, VerticalAlignment.Middle, bold);
        label.wordWrap = false;
        return label;
    }

    /// <summary>A title with a magenta neon echo under it.</summary>
    public static Text Title(Transform parent, string name, string text, float size, Color color)
    {
        var title = Label(parent, name, text, size, color, bold: true);
        title.characterSpacing = size * 0.08f;
        title.shadowOffset = new Vector2(0f, size * 0.06f);
        title.shadowColor = NeonPalette.Magenta.WithAlpha(0.85f);
        title.autoSize = true;
        title.minFontSize = size * 0.5f;
        return title;
    }

    /// <summary>
    /// A pill-shaped button with a label and, when given, an icon before it. Its size is set by the caller through the
    /// returned button's rectangle.
    /// </summary>
    public static Button PillButton(Transform parent, string name, string label, Texture? icon, ButtonStyle style,
        Vector2 size, Action? onClick = null, float? labelSize = null)
    {
        var (top, bottom, text, edge) = Colours(style);
        var button = UIBuilder.CreateButton(parent, name, "", top, text, ButtonLabelSize, size.Y * 0.5f, onClick);
        var image = button.GetComponent<Image>()!;
        image.gradient = true;
        image.gradientColor = bottom;
        if (edge is { } e)
        {
            image.outlineWidth = 4f;
            image.outlineColor = e;
        }
        image.RectTransform.sizeDelta = size;

        var fontSize = labelSize ?? MathF.Min(ButtonLabelSize, size.Y * 0.4f);
        var caption = Label(button.Transform, "Label", label, fontSize, text, bold: true);
        caption.characterSpacing = size.Y >= ButtonHeight ? 3f : 1f;
        caption.autoSize = true;
        caption.minFontSize = fontSize * 0.6f;
        caption.RectTransform.Stretch();
        var pad = size.Y * 0.3f;
        if (icon is not null)
        {
            var iconSize = size.Y * IconShare;
            var iconImage = UIBuilder.CreateImage(button.Transform, "Icon", text, texture: icon);
            iconImage.raycastTarget = false;
            iconImage.preserveAspect = true;
            iconImage.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(pad, 0f), new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f));
            // The label is centred in the room right of the icon.
            var start = pad + iconSize + size.Y * 0.1f;
            var end = pad * 0.7f;
            caption.RectTransform.anchoredPosition = new Vector2((start - end) * 0.5f, 0f);
            caption.RectTransform.sizeDelta = new Vector2(-(start + end), 0f);
        }
        else
        {
            caption.RectTransform.sizeDelta = new Vector2(-2f * pad, 0f);
        }
        return button;
    }

    /// <summary>A round dark button with a glowing edge and an icon in the middle.</summary>
    public static Button RoundButton(Transform parent, string name, Texture icon, float size, Color? tint = null, Action? onClick = null)
    {
        var colour = tint ?? NeonPalette.Cyan;
        var button = UIBuilder.CreateButton(parent, name, "", NeonPalette.Panel, Color.White, ButtonLabelSize, size * 0.5f, onClick);
        var image = button.GetComponent<Image>()!;
        image.outlineWidth = 4f;
        image.outlineColor = colour;
        image.RectTransform.sizeDelta = new Vector2(size, size);
        var iconImage = UIBuilder.CreateImage(button.Transform, "Icon", colour, texture: icon);
        iconImage.raycastTarget = false;
        iconImage.preserveAspect = true;
        iconImage.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        return button;
    }

    /// <summary>Restyles a pill button (filters switch between selected and not).</summary>
    public static void Restyle(Button button, ButtonStyle style)
    {
        var (top, bottom, text, edge) = Colours(style);
        var image = button.GetComponent<Image>()!;
        image.color = top;
        image.gradientColor = bottom;
        image.outlineWidth = edge is null ? 0f : 4f;
        if (edge is { } e) image.outlineColor = e;
        foreach (var label in button.GameObject.GetComponentsInChildren<Text>(includeInactive: true)) label.color = text;
        foreach (var icon in button.GameObject.GetComponentsInChildren<Image>(includeInactive: true))
            if (icon != image) icon.color = text;
    }

    /// <summary>A picture element that never catches the pointer.</summary>
    public static Image Picture(Transform parent, string name, Texture? texture, Vector2 anchor, Vector2 offset, Vector2 size, Color? tint = null)
    {
        var image = UIBuilder.CreateImage(parent, name, tint ?? Color.White, texture: texture);
        image.raycastTarget = false;
        image.preserveAspect = true;
        image.RectTransform.Place(anchor, offset, size);
        return image;
    }

    /// <summary>A horizontal row of three star images (empty pictures) of the given size and gap.</summary>
    public static Image[] StarRow(Transform parent, string name, Vector2 anchor, Vector2 offset, float starSize, float gap, out UIRect row)
    {
        row = UIBuilder.CreateElement(parent, name).Place(anchor, offset, new Vector2(starSize * 3f + gap * 2f, starSize));
        var stack = row.GameObject.AddComponent<StackLayout>();
        stack.axis = LayoutAxis.Horizontal;
        stack.spacing = gap;
        stack.stretchChildren = false;
        stack.fitContent = false;
        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = UIBuilder.CreateImage(row.Transform, $"Star {i + 1}", Color.White, texture: UIArt.EmptyStar);
            stars[i].raycastTarget = false;
            stars[i].preserveAspect = true;
            stars[i].RectTransform.sizeDelta = new Vector2(starSize, starSize);
        }
        return stars;
    }

    private static (Color Top, Color Bottom, Color Text, Color? Edge) Colours(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (NeonPalette.Magenta, NeonPalette.Purple, Color.White, null),
        ButtonStyle.Selected => (NeonPalette.Cyan, NeonPalette.Sky, NeonPalette.TextDark, null),
        _ => (NeonPalette.Panel, NeonPalette.Panel, NeonPalette.TextMain, NeonPalette.Cyan),
    };
}
