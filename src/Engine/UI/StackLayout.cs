using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>Direction a <see cref="StackLayout"/> stacks its children in.</summary>
public enum LayoutAxis
{
    /// <summary>Top to bottom.</summary>
    Vertical,
    /// <summary>Left to right.</summary>
    Horizontal,
}

/// <summary>
/// Stacks the active children one after another (lists, rows of stars or buttons). Each child keeps its own length
/// along the axis (its <see cref="UIRect.sizeDelta"/> on that axis) and its pivot; the layout sets its anchors and
/// position, and, with <see cref="stretchChildren"/>, makes it span the cross axis inside the padding. With
/// <see cref="fitContent"/> the layout's own length grows or shrinks to hold its children. Inactive children are
/// skipped, so hiding entries closes the gaps.
/// </summary>
public sealed class StackLayout : Behaviour
{
    public LayoutAxis axis = LayoutAxis.Vertical;

    /// <summary>Gap between neighbouring children, in canvas units.</summary>
    public float spacing;

    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBottom;

    /// <summary>Children span the cross axis (inside the padding); otherwise they are centred on it.</summary>
    public bool stretchChildren = true;

    /// <summary>Resizes this element along the axis to fit its children and padding.</summary>
    public bool fitContent = true;

    /// <summary>Length of the children, gaps and padding along the axis after the last layout pass.</summary>
    public float ContentLength { get; private set; }

    /// <summary>Arranges the children of <paramref name="self"/>; <paramref name="parentSize"/> is its parent's size.</summary>
    internal void Arrange(UIRect self, Vector2 parentSize)
    {
        var a = axis == LayoutAxis.Vertical ? 1 : 0; // index of the stacking axis
        var c = 1 - a;                               // index of the cross axis
        var padStart = new Vector2(paddingLeft, paddingTop);
        var padEnd = new Vector2(paddingRight, paddingBottom);

        var cursor = Get(padStart, a);
        var count = 0;
        foreach (var child in self.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var rect = child.GameObject.GetComponent<UIRect>();
            if (rect is null) continue;
            if (count > 0) cursor += spacing;
            var length = Math.Max(0f, Get(rect.sizeDelta, a));

            // Along the axis: anchored at the start edge, the child's start at the cursor.
            var anchorMin = rect.anchorMin;
            var anchorMax = rect.anchorMax;
            var position = rect.anchoredPosition;
            var pivot = Get(rect.pivot, a);
            Set(ref anchorMin, a, 0f);
            Set(ref anchorMax, a, 0f);
            Set(ref position, a, cursor + length * pivot);

            // Across: spanning inside the padding, or centred in it.
            var crossPivot = Get(rect.pivot, c);
            var startPad = Get(padStart, c);
            var endPad = Get(padEnd, c);
            var size = rect.sizeDelta;
            if (stretchChildren)
            {
                Set(ref anchorMin, c, 0f);
                Set(ref anchorMax, c, 1f);
                Set(ref size, c, -(startPad + endPad));
                Set(ref position, c, startPad - crossPivot * (startPad + endPad));
            }
            else
            {
                Set(ref anchorMin, c, 0.5f);
                Set(ref anchorMax, c, 0.5f);
                Set(ref position, c, (startPad - endPad) * 0.5f + Get(size, c) * (crossPivot - 0.5f));
            }
            rect.anchorMin = anchorMin;
            rect.anchorMax = anchorMax;
            rect.anchoredPosition = position;
            rect.sizeDelta = size;

            cursor += length;
            count++;
        }
        ContentLength = cursor + Get(padEnd, a);
        if (!fitContent) return;
        // Own length: what the anchors give, corrected by the size delta to the content length.
        var span = (Get(self.anchorMax, a) - Get(self.anchorMin, a)) * Get(parentSize, a);
        var delta = self.sizeDelta;
        Set(ref delta, a, ContentLength - span);
        self.sizeDelta = delta;
    }

    private static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else v.Y = value;
    }
}
