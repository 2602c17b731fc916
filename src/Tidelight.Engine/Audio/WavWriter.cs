/*
 * Streams interleaved float samples into a WAV whose length is known only at the end. The
 * constructor writes a header with size zero, Write appends samples and counts their bytes, and
 * Dispose seeks back to rewrite the header with the final count. The stream must therefore be
 * seekable and start at position 0; Dispose also closes it.
 */
namespace Tidelight.Engine.Audio;

/// <summary>Writes 48 kHz stereo float blocks to a 16-bit PCM WAV file; the header is completed on dispose.</summary>
public sealed class WavWriter : IDisposable
{
    private readonly Stream stream;
    private readonly byte[] buffer = new byte[AudioMixer.MaxBlock * 4];
    private long dataBytes;

    public WavWriter(Stream stream)
    {
        this.stream = stream;
        WriteHeader(0);
    }

    public static WavWriter Create(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new WavWriter(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read));
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => dataBytes / 4;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        while (interleaved.Length > 0)
        {
            int n = Math.Min(interleaved.Length, buffer.Length / 2);
            for (int i = 0; i < n; i++)
            {
                // Clamping first keeps the product within ±32767, so the cast cannot wrap; 0.5
                // gives 16383.5, which rounds to 16384 and is stored low byte first.
                float s = Math.Clamp(interleaved[i], -1f, 1f);
                short v = (short)MathF.Round(s * 32767f);
                buffer[i * 2] = (byte)v;
                buffer[i * 2 + 1] = (byte)(v >> 8);
            }
            stream.Write(buffer, 0, n * 2);
            dataBytes += n * 2;
            interleaved = interleaved[n..];
        }
    }

    public void Dispose()
    {
        stream.Seek(0, SeekOrigin.Begin);
        WriteHeader(dataBytes);
        stream.Dispose();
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
