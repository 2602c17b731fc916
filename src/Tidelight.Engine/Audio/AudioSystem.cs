using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Engine.Audio;

/// <summary>
/// The sound middleware of one world: banks by name, sound events posted on scene objects, global game parameters,
/// the voice meters, and the mixer that renders it all. Voices follow their objects for panning every frame; a loop
/// stops when its object is destroyed. The host pulls blocks with <see cref="Render"/> (a device, a file or a test),
/// on the game's thread after each frame or on an audio thread of its own (<see cref="AudioRenderThread"/>). Every
/// other call belongs to the game's thread; the two meet only in the mixer's command and report rings, so neither ever
/// waits for the other.
/// </summary>
public sealed class AudioSystem : IWorldSystem, IParameterReader
{
    /// <summary>Meter parameter names and the voice bus each reads.</summary>
    public static IReadOnlyList<(string Name, AudioBus Bus)> Meters => meters;

    private static readonly (string Name, AudioBus Bus)[] meters =
        [("BusMeter_Teskra", AudioBus.VoiceTeskra), ("BusMeter_Orvel", AudioBus.VoiceOrvel)];

    private readonly Dictionary<string, Func<SoundBank>> bankSources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundBank> banks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundDefinition> events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioBus[]> volumeParameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> globals = new(StringComparer.Ordinal);
    private readonly Dictionary<(GameObject Owner, string Name), float> objectValues = [];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly List<(string Name, GameObject? Owner)> early = new(EarlyLimit);
    private const int EarlyLimit = 64;
    private readonly Random random;

    public AudioSystem(int maxVoices = 64, int seed = 1)
    {
        Mixer = new AudioMixer(maxVoices);
        random = new Random(seed);
    }

    public AudioMixer Mixer { get; }

    /// <summary>Metres of world x across the listener that pan a sound fully to one side.</summary>
    public float PanWidth { get; set; } = 24f;

    /// <summary>Raised for every post of a known or unknown name (the name, the object); tools and tests listen.</summary>
    public event Action<string, GameObject?>? Posted;

    /// <summary>Raised for every global parameter written (the name, the value).</summary>
    public event Action<string, float>? ParameterSet;

    public IReadOnlyDictionary<string, SoundBank> LoadedBanks => banks;

    /// <summary>The world's audio, or null when its host runs without sound.</summary>
    public static AudioSystem? Of(GameWorld world) => world.GetSystem<AudioSystem>();

    /// <summary>Makes a bank loadable by name; it is built when first loaded.</summary>
    public void AddBankSource(string name, Func<SoundBank> build) => bankSources[name] = build;

    // Banks being made on a worker thread, and the loads that wait for them.
    private readonly Dictionary<string, Task<SoundBank>> preparing = new(StringComparer.Ordinal);
    private readonly List<string> waitingLoads = [];

    /// <summary>
    /// Starts making the bank <paramref name="name"/> on a worker thread now (at start-up, while the title shows), so no
    /// frame waits for its synthesis; a load asked before it is ready completes as soon as it is, and the sounds posted
    /// meanwhile play then.
    /// </summary>
    public void PrepareBank(string name)
    {
        if (banks.ContainsKey(name) || preparing.ContainsKey(name) || !bankSources.TryGetValue(name, out var build)) return;
        preparing[name] = Task.Run(build);
    }

    /// <summary>Whether the bank <paramref name="name"/> is loaded or made and ready to load.</summary>
    public bool IsBankReady(string name) => banks.ContainsKey(name) || (preparing.TryGetValue(name, out var task) && task.IsCompleted);

    /// <summary>Waits until every bank being prepared is made (for runs that must sound the same every time).</summary>
    public void WaitForPreparedBanks()
    {
        foreach (var task in preparing.Values)
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    /// <summary>
    /// Loads a bank by name (once); an unknown name is logged and nothing else happens. A bank still being prepared in
    /// the background is loaded as soon as it is made (the call says false until then).
    /// </summary>
    public bool LoadBank(string name)
    {
        if (banks.ContainsKey(name)) return true;
        SoundBank bank;
        if (preparing.TryGetValue(name, out var task))
        {
            if (!task.IsCompleted)
            {
                if (!waitingLoads.Contains(name)) waitingLoads.Add(name);
                return false;
            }
            preparing.Remove(name);
            if (task.IsFaulted)
            {
                Log.Error($"Sound bank '{name}' could not be built: {task.Exception?.InnerException?.Message}");
                return false;
            }
            bank = task.Result;
        }
        else
        {
            if (!bankSources.TryGetValue(name, out var build))
            {
                Log.Warning($"Sound bank '{name}' is not known; its sounds stay silent");
                return false;
            }
            try
            {
                bank = build();
            }
            catch (Exception e)
            {
                Log.Error($"Sound bank '{name}' could not be built: {e.Message}");
                return false;
            }
        }
        Install(name, bank);
        return true;
    }

    private void Install(string name, SoundBank bank)
    {
        banks[name] = bank;
        foreach (var (eventName, definition) in bank.Events) events[eventName] = definition;
        foreach (var (parameter, buses) in bank.VolumeParameters) volumeParameters[parameter] = buses;
        if (bank.Music is not null) Mixer.Music = bank.Music;
        // Volumes set before the bank arrived take effect now.
        foreach (var (parameter, buses) in bank.VolumeParameters)
            if (globals.TryGetValue(parameter, out float v)) ApplyVolume(buses, v);
        // So do the sounds posted before it (a scene's first frame, while the bank loader waits for its own).
        var waiting = early.ToArray();
        early.Clear();
        foreach (var (eventName, owner) in waiting) Play(eventName, owner);
    }

    public SoundDefinition? GetDefinition(string eventName) => events.GetValueOrDefault(eventName);

    /// <summary>
    /// Posts a sound event on <paramref name="owner"/>: plays its sound there (following the object), stops the loops
    /// the bank says it ends, mutes or unmutes buses. An unknown name is warned about once and otherwise ignored.
    /// Posted before any bank has loaded, it waits (up to 64 of them) and plays when the first bank arrives.
    /// Returns the voice started, if any.
    /// </summary>
    public Voice? PostEvent(string eventName, GameObject? owner)
    {
        Posted?.Invoke(eventName, owner);
        if (banks.Count == 0)
        {
            // No bank yet: the name may well be in the one about to load, so keep it (a few) for then.
            if (early.Count < EarlyLimit) early.Add((eventName, owner));
            return null;
        }
        return Play(eventName, owner);
    }

    private Voice? Play(string eventName, GameObject? owner)
    {
        if (!events.TryGetValue(eventName, out var definition))
        {
            if (warned.Add(eventName)) Log.Warning($"Unknown sound event '{eventName}'", owner);
            return null;
        }
        // By index: posting happens in play, and a list's enumerator would allocate.
        var stops = definition.Stops;
        for (int i = 0; i < stops.Count; i++) Mixer.Stop(stops[i], owner);
        if (definition.Action != BusAction.None)
        {
            var buses = definition.ActionBuses;
            for (int i = 0; i < buses.Count; i++) Mixer.SetMuted(buses[i], definition.Action == BusAction.Mute);
        }

        float semitones = definition.PitchVariation > 0f ? (float)(random.NextDouble() * 2 - 1) * definition.PitchVariation : 0f;
        float gainJitter = definition.VolumeVariation > 0f ? 1f + (float)(random.NextDouble() * 2 - 1) * definition.VolumeVariation : 1f;
        float rate = MathF.Pow(2f, semitones / 12f);
        float gain = definition.Volume * gainJitter;
        var (shapePitch, shapeGain) = Shape(definition);
        var voice = Mixer.Play(definition, rate * shapePitch, gain * shapeGain, definition.Pan + PanOf(owner));
        if (voice is null) return null;
        voice.BaseRate = rate;
        voice.BaseGain = gain;
        voice.Owner = owner;
        voice.HasOwner = owner is not null;
        return voice;
    }

    /// <summary>Stops every voice of <paramref name="eventName"/> on <paramref name="owner"/> (or everywhere when null).</summary>
    public void StopEvent(string eventName, GameObject? owner = null)
    {
        Mixer.Stop(eventName, owner);
    }

    public void SetGlobal(string name, float value)
    {
        globals[name] = value;
        Mixer.SetGlobal(name, value);
        if (volumeParameters.TryGetValue(name, out var buses)) ApplyVolume(buses, value);
        ParameterSet?.Invoke(name, value);
    }

    public float GetGlobal(string name, float fallback = 0f) => globals.TryGetValue(name, out float v) ? v : fallback;

    /// <summary>Sets a parameter on one object only; it wins over the meter or global of that name for that object.</summary>
    public void SetParameter(string name, GameObject owner, float value)
    {
        objectValues[(owner, name)] = value;
    }

    /// <summary>
    /// A parameter as read for an object: a value set on the object itself, else the voice meters by their names,
    /// else the global value.
    /// </summary>
    public float GetParameter(string name, GameObject? owner)
    {
        if (owner is not null && objectValues.Count > 0 && objectValues.TryGetValue((owner, name), out float own)) return own;
        // An array walked by index: read every frame, this must not allocate an enumerator.
        for (int i = 0; i < meters.Length; i++)
            if (name == meters[i].Name) return Mixer.GetMeter(meters[i].Bus);
        return GetGlobal(name);
    }

    /// <summary>Renders the next frames of the mix into <paramref name="interleaved"/> (stereo); the rendering thread's call.</summary>
    public void Render(Span<float> interleaved) => Mixer.Render(interleaved);

    /// <summary>Once a frame, after the game has moved: voices follow their objects, loops of destroyed objects stop.</summary>
    public void LateFrame(float dt)
    {
        for (int i = waitingLoads.Count - 1; i >= 0; i--)
        {
            string name = waitingLoads[i];
            if (!preparing.TryGetValue(name, out var task) || !task.IsCompleted) continue;
            waitingLoads.RemoveAt(i);
            LoadBank(name);
        }
        FollowObjects();
    }

    private void FollowObjects()
    {
        var voices = Mixer.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Definition is null) continue;
            if (v.HasOwner)
            {
                if (!EngineObject.Exists(v.Owner))
                {
                    // The object is gone: a loop ends with it, a one-shot plays out where it was.
                    if (v.Loop) v.BeginStop();
                    v.HasOwner = false;
                }
                else v.Pan = v.Definition!.Pan + PanOf(v.Owner);
            }
            if (v.Definition!.Shapes.Count > 0)
            {
                var (pitch, gain) = Shape(v.Definition);
                v.Rate = v.BaseRate * pitch;
                v.Gain = v.BaseGain * gain;
            }
            v.UpdatePan();
            Mixer.Update(v);
        }
    }

    private (float Pitch, float Gain) Shape(SoundDefinition definition)
    {
        float pitch = 1f, gain = 1f;
        for (int i = 0; i < definition.Shapes.Count; i++)
        {
            var shape = definition.Shapes[i];
            var (p, g) = shape.At(GetGlobal(shape.Parameter));
            pitch *= p;
            gain *= g;
        }
        return (pitch, gain);
    }

    private void ApplyVolume(AudioBus[] buses, float value)
    {
        foreach (var bus in buses) Mixer.SetBusVolume(bus, value / 100f);
    }

    private float PanOf(GameObject? owner)
    {
        if (owner is null || !EngineObject.Exists(owner)) return 0f;
        var camera = Camera.Main;
        if (camera is null || !EngineObject.Exists(camera)) return 0f;
        var listener = camera.Transform;
        var right = listener.Right;
        right.Y = 0f;
        if (right.LengthSquared() < 1e-6f) return 0f;
        float across = Vector3.Dot(owner.Transform.Position - listener.Position, Vector3.Normalize(right));
        return Math.Clamp(across / PanWidth, -1f, 1f);
    }
}
