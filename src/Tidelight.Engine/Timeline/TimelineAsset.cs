namespace Tidelight.Engine.Timeline;

/// <summary>A cut-scene: tracks over a common time line. Shared and read-only while played; objects are bound by the director.</summary>
public sealed class TimelineAsset
{
    private float? duration;

    public TimelineAsset(string name = "Timeline") => Name = name;

    public string Name { get; }

    public List<TimelineTrack> Tracks { get; } = [];

    /// <summary>Seconds; the end of the last track unless set.</summary>
    public float Duration
    {
        get
        {
            if (duration is { } d) return d;
            float end = 0f;
            foreach (var t in Tracks) end = MathF.Max(end, t.End);
            return end;
        }
        set => duration = value;
    }

    public T Add<T>(T track) where T : TimelineTrack
    {
        Tracks.Add(track);
        return track;
    }

    public override string ToString() => Name;
}

/// <summary>Text on a bound object that a timeline can set (a UI text, a world-space label).</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
