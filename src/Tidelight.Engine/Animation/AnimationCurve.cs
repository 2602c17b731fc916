namespace Tidelight.Engine.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes on the way in and out.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keyframes, cubic Hermite between keys and held flat outside them. An infinite tangent
/// makes the segment a step, as designers use for on/off values.
/// </summary>
public sealed class AnimationCurve : Core.ICloneRemappable, Core.IResettableCopy
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys) => this.keys = Sorted(keys);

    /// <summary>The keys in time order; assigning replaces them all.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set => keys = Sorted(value);
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeEnd == timeStart) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat at both ends, so motion starts and stops gently.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeEnd == timeStart
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Inserts a key, keeping time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < keys.Length && keys[index].Time <= key.Time) index++;
        var next = new Keyframe[keys.Length + 1];
        Array.Copy(keys, next, index);
        next[index] = key;
        Array.Copy(keys, index, next, index + 1, keys.Length - index);
        keys = next;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for an empty curve.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (float.IsNaN(time) || time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;

        // Binary search for the segment; curves are short but this keeps long ones cheap too.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(k[lo], k[hi], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static Keyframe[] Sorted(Keyframe[]? source)
    {
        if (source is null || source.Length == 0) return [];
        var copy = (Keyframe[])source.Clone();
        // Stable order for keys that share a time.
        var ordered = copy.Select((key, i) => (key, i)).OrderBy(p => p.key.Time).ThenBy(p => p.i).Select(p => p.key).ToArray();
        return ordered;
    }

    /// <summary>Clones get their own curve, so a spawned object that edits its keys leaves the template alone.</summary>
    public object CloneRemapped(Func<object?, object?> remap) => new AnimationCurve(keys);

    /// <summary>Takes the template's keys, in this curve's own array when it has room for exactly as many.</summary>
    public void ResetFrom(object template, Core.ObjectRemap remap)
    {
        var source = ((AnimationCurve)template).keys;
        if (keys.Length != source.Length || ReferenceEquals(keys, source)) keys = new Keyframe[source.Length];
        Array.Copy(source, keys, source.Length);
    }
}
