using Tidelight.Engine.Audio;

namespace Tidelight.Engine.Tests.Audio;

public class WavWriterTests
{
    /// <summary>A file on a disk that fills up after <paramref name="room"/> bytes.</summary>
    private sealed class FullDisk(long room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Position + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    private static (int Riff, int Data, int Length) HeaderOf(MemoryStream stream)
    {
        var bytes = stream.ToArray();
        return (BitConverter.ToInt32(bytes, 4), BitConverter.ToInt32(bytes, 40), bytes.Length);
    }

    [Fact]
    public void A_full_disk_stops_the_writing_and_leaves_a_valid_file_of_what_was_written()
    {
        var disk = new FullDisk(44 + 3 * 4096 + 100);
        var wav = new WavWriter(disk, "test.wav");
        var block = new float[2048];
        Array.Fill(block, 0.5f);
        for (int i = 0; i < 10; i++) wav.Write(block);

        Assert.Contains("No space left", wav.Failure);
        Assert.Equal(3 * 2048 / 2, wav.Frames);
        var (riff, data, length) = HeaderOf(disk);
        Assert.Equal((3 * 4096, 36 + 3 * 4096, 44 + 3 * 4096), (data, riff, length));

        // Writing on after the stop does nothing, and closing keeps the file as it was left.
        wav.Write(block);
        var keep = new MemoryStream(disk.ToArray());
        wav.Dispose();
        Assert.Equal(keep.ToArray(), disk.ToArray());
    }

    [Fact]
    public void The_header_keeps_up_while_writing_so_a_cut_file_still_plays()
    {
        var file = new MemoryStream();
        var wav = new WavWriter(file, "test.wav");
        var block = new float[AudioMixer.MaxBlock * 2];
        int frames = 0;
        while (frames < AudioFormat.SampleRate * 2)
        {
            wav.Write(block);
            frames += AudioMixer.MaxBlock;
        }
        // Not disposed: as after a crash. The header names at least the first second and never more than is there.
        var (_, data, length) = HeaderOf(file);
        Assert.InRange(data, AudioFormat.SampleRate * 4, length - 44);
    }
}
