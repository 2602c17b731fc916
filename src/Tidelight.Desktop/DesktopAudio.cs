using System.Globalization;
using Raylib_cs;
using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;

namespace Tidelight.Desktop;

/// <summary>
/// Feeds the engine's mixer to the sound device through a raylib audio stream, and to a WAV file when asked. Without
/// a device (or with <c>--mute</c>) the mixer still runs, paced by the frame time, so the voice meters move and the
/// file gets every sample; a cue list beside the file says when each sound event was posted.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private const int BlockFrames = 1024;
    private readonly AudioSystem audio;
    private readonly float[] block = new float[AudioMixer.MaxBlock * 2];
    private readonly WavWriter? wav;
    private readonly StreamWriter? cues;
    private readonly bool device;
    private AudioStream stream;
    private double owedFrames;
    private long renderedFrames;
    private bool cuesFailed;

    private DesktopAudio(AudioSystem audio, bool openDevice, string? wavPath)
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
        if (!openDevice) return;
        if (!MayHaveDevice())
        {
            Log.Info("No audio device found: the game runs silent");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device could be opened: the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 32, AudioFormat.Channels);
        Raylib.PlayAudioStream(stream);
        device = true;
    }

    /// <summary>Opens the device unless <paramref name="mute"/>; writes to <paramref name="wavPath"/> when given.</summary>
    public static DesktopAudio Start(AudioSystem audio, bool mute, string? wavPath) => new(audio, !mute, wavPath);

    /// <summary>After each frame: tops up the device's buffers, or renders the frame's share of samples without one.</summary>
    public void Frame(float unscaledDelta)
    {
        if (device)
        {
            while (Raylib.IsAudioStreamProcessed(stream)) Push(BlockFrames);
            return;
        }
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

    private unsafe void Push(int frames)
    {
        var span = block.AsSpan(0, frames * 2);
        audio.Render(span);
        renderedFrames += frames;
        wav?.Write(span);
        if (!device) return;
        fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, frames);
    }

    private void WriteCue(string eventName, GameObject? owner) =>
        WriteCueLine(string.Create(CultureInfo.InvariantCulture, $"{renderedFrames / (double)AudioFormat.SampleRate:0.000}\t{eventName}\t{owner?.Name}"));

    private void WriteParameterCue(string name, float value) =>
        WriteCueLine(string.Create(CultureInfo.InvariantCulture, $"{renderedFrames / (double)AudioFormat.SampleRate:0.000}\t{name}={value}\tparameter"));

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
}
