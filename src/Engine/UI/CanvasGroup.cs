namespace Chordway.Engine.UI;

/// <summary>
/// Settings for a whole branch of the UI: its <see cref="alpha"/> multiplies the opacity of everything below it
/// (groups inside groups multiply), <see cref="interactable"/> false makes every button below it ignore the pointer,
/// and <see cref="blocksRaycasts"/> false lets the pointer pass through the branch to what lies under it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity multiplier for the branch, 0..1.</summary>
    public float alpha = 1f;

    /// <summary>Whether buttons and toggles below may be used.</summary>
    public bool interactable = true;

    /// <summary>Whether elements below can be hit by the pointer at all.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Opacity multiplier, clamped to 0..1 (tween this to fade a panel).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = MathUtil.Clamp01(value);
    }

    /// <summary>Product of the alphas of the enabled groups at and above <paramref name="go"/>, up to its canvas.</summary>
    public static float AlphaOf(GameObject go)
    {
        var a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled) a *= MathUtil.Clamp01(group.alpha);
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled) break;
        }
        return a;
    }

    /// <summary>False when an enabled group at or above <paramref name="go"/> is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled && !group.interactable) return false;
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled) break;
        }
        return true;
    }
}
