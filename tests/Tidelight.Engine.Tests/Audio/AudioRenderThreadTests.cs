/*
 * Checks that sound keeps flowing while the game is busy, and how the output accounts for time it
 * missed. ClockedAudioOutput is given a clock to read and a sink for its blocks, so both tests
 * decide when time passes. The first runs a real AudioRenderThread against FakeDevice, whose clock
 * waits for the thread, so a slow machine stretches the test instead of causing a gap. The second
 * drives the output alone on one thread with plain numbers.
 */
using Tidelight.Engine.Audio;

namespace Tidelight.Engine.Tests.Audio;

public class AudioRenderThreadTests
{
    private const int Rate = AudioFormat.SampleRate;

    // A test's sound device: its clock moves only when the test says, and it keeps every frame it was given.
    private sealed class FakeDevice
    {
        /// <summary>
        /// Moved by whichever thread calls Play and read by others through the output's clock,
        /// hence the Interlocked access.
        /// </summary>
        private long position;
        /// <summary>
        /// Two seconds of stereo. The test plays 170 ms plus the lead, and CopyTo would throw if
        /// more came than fits.
        /// </summary>
        public readonly float[] Heard = new float[Rate * 2 * 2];
        /// <summary>
        /// Counts floats, not frames.
        /// </summary>
        public int Count;

        public long Position => Interlocked.Read(ref position);

        public void Take(ReadOnlySpan<float> interleaved)
        {
            interleaved.CopyTo(Heard.AsSpan(Count));
            Count += interleaved.Length;
        }

        /// <summary>Plays <paramref name="frames"/> more, a few milliseconds at a time, each once the thread has rendered ahead of it.</summary>
        public void Play(ClockedAudioOutput output, int frames)
        {
            long end = Position + frames;
            while (Position < end)
            {
                var deadline = DateTime.UtcNow.AddSeconds(10);
                // Holds the clock until a full lead is written beyond it, so the device cannot
                // overtake the renderer.
                while (output.WrittenFrames < Position + output.LeadFrames)
                {
                    Assert.True(DateTime.UtcNow < deadline, "the audio thread stopped rendering");
                    Thread.Sleep(1);
                }
                // At most 240 frames, 5 ms at 48 kHz. The minimum shortens the last step so the
                // clock stops exactly at the end.
                Interlocked.Add(ref position, Math.Min(240, end - Position));
            }
        }

        public float Left(long frame) => Heard[frame * 2];
    }

    private static SoundClip Constant(string name, float value, int frames)
    {
        var samples = new float[frames];
        Array.Fill(samples, value);
        return new SoundClip(name, samples);
    }

    [Fact]
    public void A_100_ms_game_frame_leaves_no_gap_and_a_sound_is_heard_within_30_ms_of_its_event()
    {
        var audio = new AudioSystem();
        audio.AddBankSource("Test", () => new SoundBank("Test")
            .Add(new SoundDefinition { Name = "Hum", Loop = true, Clip = Constant("Hum", 0.25f, Rate / 10) })
            .Add(new SoundDefinition { Name = "Knock", Clip = Constant("Knock", 0.5f, Rate / 5) }));
        Assert.True(audio.LoadBank("Test"));
        audio.PostEvent("Hum", null);

        var device = new FakeDevice();
        var output = new ClockedAudioOutput(() => device.Position, device.Take);
        using (new AudioRenderThread(audio, output))
        {
            device.Play(output, Rate / 50);
            // The game's frame takes 100 ms (and as long as the device needs to play 100 ms): no block is rendered by it.
            long frameStart = device.Position;
            // The device plays on from another thread while this one sleeps as the stuck game
            // would. Nothing here calls into the audio system meanwhile.
            var player = new Thread(() => device.Play(output, Rate / 10));
            player.Start();
            Thread.Sleep(100);
            player.Join();
            long frameEnd = device.Position;

            audio.PostEvent("Knock", null);
            long posted = device.Position;
            device.Play(output, Rate / 20);

            Assert.Equal(0, output.GapFrames);
            // Hum is a constant 0.25, so any frame below 0.1 is a hole in the sound.
            for (long f = frameStart; f < frameEnd; f++)
                Assert.True(device.Left(f) > 0.1f, $"silence at {f - frameStart} frames into the long frame");
            // Only Hum and Knock together reach 0.3, so the first such frame is where the knock
            // begins. Blocks written before the post cannot contain it, so the lead counts towards
            // the latency.
            long heard = posted;
            while (device.Left(heard) < 0.3f) heard++;
            double latency = (heard - posted) / (double)Rate;
            Assert.True(latency < 0.030, $"the knock was heard {latency * 1000:0.0} ms after its event");
        }
    }

    [Fact]
    public void The_clock_runs_from_the_first_block_and_what_it_reaches_before_it_is_rendered_is_a_gap_heard_as_silence()
    {
        long now = 0;
        var heard = new List<float>();
        var output = new ClockedAudioOutput(() => now, block => heard.AddRange(block.ToArray()), leadFrames: 100);

        // The 5000 frames before the first request are not counted as a gap.
        now = 5000;
        Assert.Equal(100, output.FramesWanted());
        output.Write(Enumerable.Repeat(1f, 200).ToArray());
        now = 5300;
        // 300 frames have passed and only 100 were written, so this call itself writes the missing
        // 200 as silence, then asks for a new lead of 100. Written frames become 300, and the
        // silence is 400 floats in stereo.
        Assert.Equal(100, output.FramesWanted());
        Assert.Equal(200, output.GapFrames);
        Assert.Equal(300, output.WrittenFrames);
        Assert.Equal(200, output.LongestGapFrames);
        Assert.Equal(200, heard.Count(s => s == 1f));
        Assert.Equal(400, heard.Count(s => s == 0f));
    }
}
