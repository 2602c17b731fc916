using Tidelight.Engine.Core;

namespace Tidelight.Engine.Audio;

/// <summary>
/// Writes 48 kHz stereo float blocks to a 16-bit PCM WAV file. The header is brought up to date about once a second
/// of sound and on dispose, so a file cut short (a crash, a kill) still plays what it holds. When the disk fills up
/// or the file cannot be written any more, writing stops with one message, the file is left valid with what was
/// written, and the game goes on.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream stream;
    private readonly string name;
    private readonly byte[] buffer = new byte[AudioMixer.MaxBlock * 4];
    private long dataBytes;
    private long headerBytes;
    private bool disposed;

    public WavWriter(Stream stream, string name = "the sound file")
    {
        this.stream = stream;
        this.name = name;
        WriteHeader(0);
        stream.Flush();
    }

    /// <summary>Creates (or replaces) the file; its folder must exist already, as for a screenshot.</summary>
    public static WavWriter Create(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read), path);

    /// <summary>Frames written so far.</summary>
    public long Frames => dataBytes / 4;

    /// <summary>Why writing stopped, or null while the file is being written.</summary>
    public string? Failure { get; private set; }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (Failure is not null || disposed) return;
        try
        {
            while (interleaved.Length > 0)
            {
                int n = Math.Min(interleaved.Length, buffer.Length / 2);
                for (int i = 0; i < n; i++)
                {
                    float s = Math.Clamp(interleaved[i], -1f, 1f);
                    short v = (short)MathF.Round(s * 32767f);
                    buffer[i * 2] = (byte)v;
                    buffer[i * 2 + 1] = (byte)(v >> 8);
                }
                stream.Write(buffer, 0, n * 2);
                stream.Flush();
                dataBytes += n * 2;
                interleaved = interleaved[n..];
            }
            if (dataBytes - headerBytes >= AudioFormat.SampleRate * AudioFormat.Channels * 2) UpdateHeader();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e.Message);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            if (Failure is null)
            {
                stream.Flush();
                UpdateHeader();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e.Message);
        }
        finally
        {
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
                // What could be kept is kept; the stop has been reported.
            }
        }
    }

    // Cuts the file back to the samples written whole and gives the header their size, so it stays a valid file.
    private void Stop(string reason)
    {
        Failure = reason;
        Log.Error($"Stopped writing the sound to {name} after {dataBytes / 4.0 / AudioFormat.SampleRate:0.0} s: {reason}. " +
            "The file keeps what was written; the game goes on");
        try
        {
            stream.SetLength(HeaderBytes + dataBytes);
            UpdateHeader();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The header of {name} could not be brought up to date: {e.Message}");
        }
    }

    private void UpdateHeader()
    {
        long end = stream.Position;
        stream.Seek(0, SeekOrigin.Begin);
        WriteHeader(dataBytes);
        stream.Flush();
        stream.Seek(Math.Min(end, HeaderBytes + dataBytes), SeekOrigin.Begin);
        headerBytes = dataBytes;
    }

    private void WriteHeader(long data)
    {
        // Left open because samples are still to follow the first header.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        // Capped so that 36 + size fits an int; 36 counts the header bytes after the RIFF size
        // field, so 192000 data bytes give 192036.
        int size = (int)Math.Min(int.MaxValue - 36, data);
        w.Write("RIFF"u8);
        w.Write(36 + size);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)AudioFormat.Channels);
        w.Write(AudioFormat.SampleRate);
        w.Write(AudioFormat.SampleRate * AudioFormat.Channels * 2);
        w.Write((short)(AudioFormat.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(size);
    }
}
