using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;

namespace Tidelight.Desktop;

/// <summary>
/// Feeds the engine's mixer to the sound device through a raylib audio stream, and to a WAV file when asked. With a
/// device the mix is rendered on an audio thread of its own, so a long frame never starves the device. Without one
/// (or with <c>--mute</c>) the mixer still runs, paced by the frame time on the game's thread, so the voice meters
/// move and the file gets every sample, the same on every run; or, asked for real time, on the audio thread at the
/// wall clock's pace, the file holding what a device would have played, gaps included. A cue list beside the file
/// says when each sound event was posted.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    // The device's stream holds two buffers of this many frames (11 ms each): enough for the audio thread, which looks
    // every millisecond, and short on the way from an event to the ear.
    private const int BlockFrames = 512;
    private readonly AudioSystem audio;
    private readonly float[] block = new float[AudioMixer.MaxBlock * 2];
    private readonly WavWriter? wav;
    private readonly StreamWriter? cues;
    private readonly bool device;
    private AudioStream stream;
    private double owedFrames;
    private long renderedFrames;
    private bool cuesFailed;
    private readonly AudioRenderThread? thread;
    private readonly ClockedAudioOutput? clocked;

    private DesktopAudio(AudioSystem audio, bool openDevice, string? wavPath, bool realtime)
    {
        this.audio = audio;
        if (wavPath is not null)
        {
            try
            {
                wav = WavWriter.Create(wavPath);
                // Each line goes through at once, so the list keeps up with the sound and a stop never cuts a line.
                cues = new StreamWriter(Path.ChangeExtension(wavPath, ".cues.tsv")) { AutoFlush = true };
                cues.WriteLine("seconds\tevent\tobject");
                audio.Posted += WriteCue;
                audio.ParameterSet += WriteParameterCue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not write audio to {wavPath}: {e.Message}");
                wav?.Dispose();
                wav = null;
                cues = null;
            }
        }
        device = openDevice && OpenDevice();
        if (device)
        {
            stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 32, AudioFormat.Channels);
            Raylib.PlayAudioStream(stream);
            thread = new AudioRenderThread(audio, new StreamOutput(stream), Tap);
        }
        else if (realtime)
        {
            var watch = Stopwatch.StartNew();
            clocked = new ClockedAudioOutput(() => (long)(watch.Elapsed.TotalSeconds * AudioFormat.SampleRate), block => wav?.Write(block));
            thread = new AudioRenderThread(audio, clocked);
        }
    }

    private static bool OpenDevice()
    {
        if (!MayHaveDevice())
        {
            Log.Info("No audio device found: the game runs silent");
            return false;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device could be opened: the game runs silent");
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        return true;
    }

    /// <summary>
    /// Opens the device unless <paramref name="mute"/>; writes to <paramref name="wavPath"/> when given. Without a device,
    /// <paramref name="realtime"/> plays to the file at the wall clock's pace on the audio thread.
    /// </summary>
    public static DesktopAudio Start(AudioSystem audio, bool mute, string? wavPath, bool realtime = false) => new(audio, !mute, wavPath, realtime);

    /// <summary>Frames the real-time output heard before they were rendered (silence in the file); 0 otherwise.</summary>
    public long GapFrames => clocked?.GapFrames ?? 0;

    /// <summary>Makes this frame 100 ms longer and says how much of the sound went missing meanwhile (real time only).</summary>
    public void LongFrame()
    {
        long before = GapFrames;
        Thread.Sleep(100);
        // A gap is found by the audio thread within a millisecond or so of its start: give it that long.
        Thread.Sleep(5);
        if (clocked is not null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"a 100 ms frame: {(GapFrames - before) * 1000.0 / AudioFormat.SampleRate:0.0} ms of the sound went missing while it lasted"));
    }

    /// <summary>After each frame: without an audio thread, renders the frame's share of samples.</summary>
    public void Frame(float unscaledDelta)
    {
        if (thread is not null) return;
        owedFrames += Math.Max(0f, unscaledDelta) * AudioFormat.SampleRate;
        int frames = (int)owedFrames;
        owedFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, AudioMixer.MaxBlock);
            Push(n);
            frames -= n;
        }
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server has nothing to open; asking anyway makes the
    /// system's sound library print a page of errors. Elsewhere the device is simply tried.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private void Push(int frames)
    {
        var span = block.AsSpan(0, frames * 2);
        audio.Render(span);
        renderedFrames += frames;
        wav?.Write(span);
    }

    // On the audio thread, after the device took the block.
    private void Tap(ReadOnlySpan<float> interleaved) => wav?.Write(interleaved);

    // When an event was posted, on the file's time line: in real time, what the listener hears at that moment (so the
    // cue's distance to its sound in the file is the way from the event to the ear); else the frames rendered so far.
    private double CueSeconds => (clocked?.Position ?? thread?.RenderedFrames ?? renderedFrames) / (double)AudioFormat.SampleRate;

    private void WriteCue(string eventName, GameObject? owner) =>
        WriteCueLine(string.Create(CultureInfo.InvariantCulture, $"{CueSeconds:0.000}\t{eventName}\t{owner?.Name}"));

    private void WriteParameterCue(string name, float value) =>
        WriteCueLine(string.Create(CultureInfo.InvariantCulture, $"{CueSeconds:0.000}\t{name}={value}\tparameter"));

    private void WriteCueLine(string line)
    {
        if (cuesFailed || cues is null) return;
        try
        {
            cues.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cuesFailed = true;
            Log.Error($"Stopped writing the cue list beside the sound file: {e.Message}. The game goes on");
        }
    }

    public void Dispose()
    {
        // The audio thread ends first: nothing renders or writes after this.
        thread?.Dispose();
        if (clocked is { GapFrames: > 0 } c)
            Log.Warning($"The sound had gaps: {c.GapFrames * 1000.0 / AudioFormat.SampleRate:0.0} ms were due before they were mixed, at most {c.LongestGapFrames * 1000.0 / AudioFormat.SampleRate:0.0} ms at once");
        audio.Posted -= WriteCue;
        audio.ParameterSet -= WriteParameterCue;
        wav?.Dispose();
        try
        {
            cues?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cue list beside the sound file could not be closed: {e.Message}");
        }
        if (device)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// The device's stream: it takes a whole buffer at a time, so blocks gather here until one is full. Written to on
    /// the audio thread only (raylib guards its stream buffers with its own lock).
    /// </summary>
    private sealed class StreamOutput(AudioStream stream) : IAudioOutput
    {
        private readonly float[] pending = new float[BlockFrames * 2];
        private int filled;

        public int FramesWanted() => Raylib.IsAudioStreamProcessed(stream) ? BlockFrames - filled : 0;

        public unsafe void Write(ReadOnlySpan<float> interleaved)
        {
            interleaved.CopyTo(pending.AsSpan(filled * 2));
            filled += interleaved.Length / 2;
            if (filled < BlockFrames) return;
            fixed (float* p = pending) Raylib.UpdateAudioStream(stream, p, BlockFrames);
            filled = 0;
        }
    }
}
