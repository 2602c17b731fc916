using Tidelight.Engine.Core;

namespace Tidelight.Engine.Timeline;

/// <summary>Whether a director is running its timeline.</summary>
public enum PlayState { Stopped, Playing }

/// <summary>What happens when playback reaches the end of the timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stop at the end (time goes back to 0; tracks apply their post-playback).</summary>
    None,
    /// <summary>Keep playing, held on the last moment, until stopped.</summary>
    Hold,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> in game time (it stands still at time scale 0), driving the objects bound
/// to its tracks. Markers fire once as time passes them, those at 0 included.
/// </summary>
public sealed class TimelineDirector : Component
{
    private readonly Bindings bindings = new();
    private float time;
    private float evaluatedTime = -1f;
    private PlayState state;

    /// <summary>The director's own timeline, played by <see cref="Play()"/>.</summary>
    public TimelineAsset? Asset { get; set; }

    public DirectorWrapMode WrapMode { get; set; } = DirectorWrapMode.None;

    public bool PlayOnCreate { get; set; }

    /// <summary>Seconds into the timeline.</summary>
    public float Time => time;

    /// <summary>Length of the current timeline in seconds (0 without one).</summary>
    public float Duration => Asset?.Duration ?? 0f;

    public PlayState State => state;

    /// <summary>Raised when playback stops, by <see cref="Stop"/> or by reaching the end with wrap mode none.</summary>
    public event Action<TimelineDirector>? Stopped;

    /// <summary>Binds a track's binding name to an object; unbound names are looked up as child paths.</summary>
    public void SetBinding(string name, GameObject? target)
    {
        if (target is null) bindings.Map.Remove(name);
        else bindings.Map[name] = target;
    }

    public GameObject? GetBinding(string name) => Resolve(name);

    protected internal override void OnCreate()
    {
        if (PlayOnCreate && Asset is not null) Play();
    }

    protected internal override void OnUpdate() => Advance(World.Time.Delta);

    /// <summary>Plays the director's own timeline from the start (carries on if it is already playing).</summary>
    public void Play()
    {
        if (Asset is null)
        {
            Log.Warning("Timeline director has no timeline to play", this);
            return;
        }
        if (state == PlayState.Playing) return;
        state = PlayState.Playing;
        time = 0f;
        evaluatedTime = -1f;
        Evaluate(0f);
    }

    /// <summary>Makes <paramref name="asset"/> the director's timeline and plays it from the start.</summary>
    public void Play(TimelineAsset asset)
    {
        if (state == PlayState.Playing && !ReferenceEquals(asset, Asset)) StopTracks();
        Asset = asset;
        state = PlayState.Stopped;
        Play();
    }

    /// <summary>Stops at once: time back to 0, tracks apply their post-playback.</summary>
    public void Stop()
    {
        if (state != PlayState.Playing) return;
        StopTracks();
        state = PlayState.Stopped;
        time = 0f;
        evaluatedTime = -1f;
        Notify.Each(Stopped, this);
    }

    /// <summary>Moves playback on by <paramref name="deltaTime"/> seconds.</summary>
    public void Advance(float deltaTime)
    {
        if (state != PlayState.Playing || Asset is null || deltaTime <= 0f) return;
        float duration = Duration;
        float next = time + deltaTime;
        if (next < duration)
        {
            time = next;
            Evaluate(time);
            return;
        }
        time = duration;
        Evaluate(duration);
        if (WrapMode == DirectorWrapMode.None && state == PlayState.Playing) Stop();
    }

    private void Evaluate(float at)
    {
        var asset = Asset;
        if (asset is null) return;
        float previous = evaluatedTime;
        evaluatedTime = at;
        foreach (var track in asset.Tracks)
        {
            try { track.Evaluate(this, Resolve(track.Binding), previous, at); }
            catch (Exception e) { Log.Exception(e, this); }
            // A marker may have stopped playback or swapped the timeline.
            if (state != PlayState.Playing || !ReferenceEquals(asset, Asset)) return;
        }
    }

    private void StopTracks()
    {
        if (Asset is null) return;
        foreach (var track in Asset.Tracks)
        {
            try { track.OnStop(this, Resolve(track.Binding)); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    private GameObject? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (bindings.Map.TryGetValue(name, out var bound)) return bound ? bound : null;
        var t = Animation.TransformCurves.Resolve(Transform, name);
        return t?.GameObject;
    }

    /// <summary>Name-to-object bindings; a cloned director points at the clone's own objects.</summary>
    private sealed class Bindings : ICloneRemappable
    {
        public readonly Dictionary<string, GameObject> Map = new(StringComparer.Ordinal);

        public object CloneRemapped(Func<object?, object?> remap)
        {
            var copy = new Bindings();
            foreach (var (name, target) in Map) copy.Map[name] = remap(target) as GameObject ?? target;
            return copy;
        }
    }
}
