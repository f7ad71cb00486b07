namespace Chordway.Engine.Tweening;

/// <summary>
/// The frame system that steps every free-standing tween once per frame, after the behaviours' frame updates, on
/// scaled or real frame time as each tween asks. One runner exists per world; <see cref="Tweens"/> adds it.
/// </summary>
internal sealed class TweenRunner : IFrameSystem
{
    /// <summary>Before other frame systems, so what they read (UI layout, drawing) already has this frame's values.</summary>
    private const int RunOrder = -100;

    private readonly List<Tween> _tweens = new();

    public int Order => RunOrder;

    /// <summary>Tweens alive and not owned by a sequence (killed ones linger until the end of the next step).</summary>
    public IEnumerable<Tween> Live => _tweens.Where(t => t.IsActive && t.Owner is null);

    /// <summary>Copies the live tweens (of <paramref name="target"/> unless <paramref name="matchAll"/>) into <paramref name="buffer"/>, grown as needed; returns how many.</summary>
    public int CollectLive(object? target, bool matchAll, ref Tween[] buffer)
    {
        var found = 0;
        foreach (var tween in _tweens)
        {
            if (!tween.IsActive || tween.Owner is not null || (!matchAll && !Equals(tween.Target, target))) continue;
            if (found == buffer.Length) Array.Resize(ref buffer, Math.Max(16, found * 2));
            buffer[found++] = tween;
        }
        return found;
    }

    public void Add(Tween tween)
    {
        tween.CreatedFrame = Time.FrameCount;
        _tweens.Add(tween);
    }

    public void Update()
    {
        var frame = Time.FrameCount;
        // Callbacks may create tweens (appended past Count: they wait for the next frame) or kill any tween
        // (only marked: removal happens after the pass), so indexing stays valid throughout.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.Owner is not null || tween.CreatedFrame == frame) continue;
            tween.Advance(tween.IsIndependentUpdate ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
        _tweens.RemoveAll(t => !t.IsActive || t.Owner is not null);
    }

    /// <summary>Ends every tween silently: the world they animated is gone.</summary>
    public void DiscardAll()
    {
        foreach (var tween in _tweens) tween.Discard();
        _tweens.Clear();
    }
}
