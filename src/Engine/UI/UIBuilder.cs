using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>
/// Shortcuts for building UI hierarchies from code: every method creates a scene object with a <see cref="UIRect"/>
/// (centre-anchored, default size) under a parent and returns its main component for further setup.
/// </summary>
public static class UIBuilder
{
    /// <summary>A new canvas object (portrait reference resolution) in the scene being built or the active scene.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element (for grouping and layout).</summary>
    public static UIRect CreateElement(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go.AddComponent<UIRect>();
    }

    /// <summary>The element's layout rectangle, added when missing.</summary>
    public static UIRect GetRect(this GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();

    /// <summary>A plain coloured (or pictured) area.</summary>
    public static Image CreateImage(Transform parent, string name, Color color, float cornerRadius = 0f, Texture? texture = null)
    {
        var image = CreateElement(parent, name).GameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.texture = texture;
        return image;
    }

    /// <summary>A text label.</summary>
    public static Text CreateText(Transform parent, string name, string text, float fontSize, Color color,
        HorizontalAlignment horizontal = HorizontalAlignment.Center, VerticalAlignment vertical = VerticalAlignment.Middle, bool bold = false)
    {
        var label = CreateElement(parent, name).GameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.horizontalAlignment = horizontal;
        label.verticalAlignment = vertical;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded button with a centred label child named "Label" (pass an empty label for none).</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color color, Color labelColor,
        float fontSize, float cornerRadius, Action? onClick = null)
    {
        var image = CreateImage(parent, name, color, cornerRadius);
        var button = image.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (label.Length > 0)
        {
            var text = CreateText(image.Transform, "Label", label, fontSize, labelColor, bold: true);
            text.RectTransform.Stretch();
        }
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A vertical scrolling list: the returned view (a masked element that catches the pointer) holds a top-anchored
    /// "Content" element with a <see cref="StackLayout"/> that fits its height; add entries under
    /// <paramref name="content"/>.
    /// </summary>
    public static ScrollRect CreateScrollList(Transform parent, string name, float spacing, out UIRect content)
    {
        var view = CreateElement(parent, name);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        content = CreateElement(view.Transform, "Content");
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var stack = content.GameObject.AddComponent<StackLayout>();
        stack.spacing = spacing;
        scroll.content = content;
        return scroll;
    }
}
