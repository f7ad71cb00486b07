using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>
/// Layout queries shared by drawing, hit testing and tests: which canvas an object belongs to, where it lies, what
/// clips it, and the layout pass that arranges stacked children.
/// </summary>
public static class UILayout
{
    /// <summary>The nearest active, enabled canvas at or above <paramref name="go"/>.</summary>
    public static Canvas? FindCanvas(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled) return canvas;
        }
        return null;
    }

    /// <summary>
    /// The frame of an object under a canvas. <paramref name="visual"/> includes press and hover scaling (drawing);
    /// without it the frame is the one hit testing uses.
    /// </summary>
    public static bool TryGetFrame(GameObject go, bool visual, out UIFrame frame, out Canvas canvas)
    {
        frame = default;
        canvas = null!;
        var chain = new List<Transform>();
        Canvas? found = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) { found = c; break; }
            chain.Add(t);
        }
        if (found is null) return false;
        canvas = found;
        frame = found.RootFrame(WindowSize);
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var rect = chain[i].GameObject.GetComponent<UIRect>();
            if (rect is not null) frame = rect.Resolve(frame, visual);
        }
        return true;
    }

    /// <summary>The window area that masks above <paramref name="go"/> leave visible (the whole plane when none).</summary>
    public static Rect GetClip(GameObject go)
    {
        var clip = Rect.Infinite;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<Mask>();
            if (mask is not null && mask.IsActiveAndEnabled && TryGetFrame(t.GameObject, visual: false, out var f, out _))
                clip = clip.Intersect(f.Window);
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled) break;
        }
        return clip;
    }

    /// <summary>The part of an element that is on screen and not masked away, in window pixels.</summary>
    public static Rect GetVisibleWindowRect(GameObject go)
    {
        if (!TryGetFrame(go, visual: false, out var frame, out _)) return default;
        var window = new Rect(0, 0, WindowSize.X, WindowSize.Y);
        return frame.Window.Intersect(GetClip(go)).Intersect(window);
    }

    /// <summary>Size of the window the UI lays out for, in pixels.</summary>
    public static Vector2 WindowSize => new(Math.Max(1, Display.WindowWidth), Math.Max(1, Display.WindowHeight));

    /// <summary>Runs the layout pass of one canvas: stacked children are arranged, innermost first.</summary>
    public static void UpdateLayout(Canvas canvas)
    {
        if (!canvas.IsActiveAndEnabled) return;
        LayoutNode(canvas.GameObject, canvas.RootFrame(WindowSize), isRoot: true);
    }

    private static void LayoutNode(GameObject go, in UIFrame parentFrame, bool isRoot)
    {
        if (!go.ActiveSelf) return;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled) return;
        var rect = isRoot ? null : go.GetComponent<UIRect>();
        var frame = rect is null ? parentFrame : rect.Resolve(parentFrame, visual: false);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) LayoutNode(children[i].GameObject, frame, isRoot: false);
        var stack = go.GetComponent<StackLayout>();
        if (stack is not null && stack.IsActiveAndEnabled && rect is not null) stack.Arrange(rect, parentFrame.Local.Size);
    }
}
