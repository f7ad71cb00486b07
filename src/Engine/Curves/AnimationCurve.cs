namespace Chordway.Engine;

/// <summary>One key of a designer curve: a time, a value and the incoming and outgoing slopes.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A designer curve: keys joined by cubic Hermite segments, each segment leaving its first key with that key's out
/// tangent and arriving at the next with its in tangent (tangents are slopes: value change per unit of time).
/// Before the first key and after the last the curve holds the end value; an infinite tangent on either side of a
/// segment holds the first key's value until the next key (a step). Keys are kept in time order.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>The keys in time order. Code that edits the list directly may leave it unsorted; evaluation re-sorts.</summary>
    public List<Keyframe> keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys.OrderBy(k => k.time).ToList();

    public int Length => keys.Count;

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime
    {
        get
        {
            EnsureSorted();
            return keys.Count == 0 ? 0f : keys[0].time;
        }
    }

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime
    {
        get
        {
            EnsureSorted();
            return keys.Count == 0 ? 0f : keys[^1].time;
        }
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = Math.Abs(t1 - t0) < 1e-12f ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A smooth S-curve with flat ends from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A flat curve of <paramref name="value"/> from <paramref name="t0"/> to <paramref name="t1"/>.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key at its place in time order and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        EnsureSorted();
        var index = keys.FindLastIndex(k => k.time <= key.time) + 1;
        keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with flat tangents and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        EnsureSorted();
        if (keys.Count == 1 || time <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (time >= last.time) return last.value;

        // Binary search for the segment containing time.
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // Infinite tangents mean a step, as designers use for held values.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var t = (time - a.time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private void EnsureSorted()
    {
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].time < keys[i - 1].time)
            {
                // Stable, so keys sharing a time keep their order (a jump at that time).
                var sorted = keys.OrderBy(k => k.time).ToList();
                keys.Clear();
                keys.AddRange(sorted);
                return;
            }
        }
    }
}
