namespace Tidelight.Engine.Audio;

/// <summary>Where an audio thread's blocks go: a sound device, a file kept in step with a clock, a test.</summary>
public interface IAudioOutput
{
    /// <summary>How many frames the output takes now (0 while it is full enough).</summary>
    int FramesWanted();

    /// <summary>Takes the next frames (interleaved stereo).</summary>
    void Write(ReadOnlySpan<float> interleaved);
}

/// <summary>
/// Renders a world's mix on a thread of its own, as fast as its output takes it, so the sound goes on however long a
/// game frame lasts. Blocks are short (<see cref="BlockFrames"/>): a change the game sends is heard from the next one.
/// The thread and the game share no lock, only the mixer's command and report rings.
/// </summary>
public sealed class AudioRenderThread : IDisposable
{
    /// <summary>Frames rendered in one pass: about 5 ms.</summary>
    public const int BlockFrames = 256;

    private readonly AudioSystem audio;
    private readonly IAudioOutput output;
    private readonly float[] block = new float[BlockFrames * 2];
    private readonly Thread thread;
    private readonly ManualResetEventSlim stopping = new();
    private readonly Action<ReadOnlySpan<float>>? tap;
    private long renderedFrames;
    private Exception? failure;

    /// <param name="tap">Also gets every block, on the audio thread, after the output (a file writer).</param>
    public AudioRenderThread(AudioSystem audio, IAudioOutput output, Action<ReadOnlySpan<float>>? tap = null)
    {
        this.audio = audio;
        this.output = output;
        this.tap = tap;
        thread = new Thread(Run) { IsBackground = true, Name = "Tidelight audio", Priority = ThreadPriority.Highest };
        thread.Start();
    }

    /// <summary>Frames handed to the output so far.</summary>
    public long RenderedFrames => Interlocked.Read(ref renderedFrames);

    private void Run()
    {
        try
        {
            while (!stopping.IsSet)
            {
                int wanted = output.FramesWanted();
                while (wanted > 0 && !stopping.IsSet)
                {
                    int n = Math.Min(wanted, BlockFrames);
                    var span = block.AsSpan(0, n * 2);
                    audio.Render(span);
                    output.Write(span);
                    tap?.Invoke(span);
                    Interlocked.Add(ref renderedFrames, n);
                    wanted -= n;
                }
                // About a millisecond between looks: far below the output's lead, and nearly no CPU.
                stopping.Wait(1);
            }
        }
        catch (Exception e)
        {
            // The game goes on silent; the reason is told once, when the thread is stopped.
            failure = e;
        }
    }

    public void Dispose()
    {
        stopping.Set();
        thread.Join();
        stopping.Dispose();
        if (failure is not null) Core.Log.Error($"The sound stopped: {failure.Message}");
    }
}

/// <summary>
/// An output that plays at the speed of a clock from its first block on (as a device starts when it is first fed),
/// keeping <see cref="LeadFrames"/> rendered ahead of it. What the clock reaches before it was rendered is a gap: it is counted and written as silence, as a
/// device would play it. Used with the wall clock (the host's) to write a file in real time, and with a test's clock.
/// </summary>
public sealed class ClockedAudioOutput : IAudioOutput
{
    private readonly Func<long> clock;
    private readonly Action<ReadOnlySpan<float>> sink;
    private readonly float[] silence = new float[AudioRenderThread.BlockFrames * 2];
    private long written;
    private long gapFrames;
    private long longestGap;
    private long origin;
    private volatile bool started;

    /// <param name="clock">A clock in frames; only its differences matter.</param>
    /// <param name="sink">Gets every frame in order, silence of the gaps included.</param>
    public ClockedAudioOutput(Func<long> clock, Action<ReadOnlySpan<float>> sink, int leadFrames = DefaultLead)
    {
        this.clock = clock;
        this.sink = sink;
        LeadFrames = Math.Max(1, leadFrames);
    }

    /// <summary>20 ms: rendered ahead of the listener, the largest part of an event's way to the ear.</summary>
    public const int DefaultLead = AudioFormat.SampleRate * 20 / 1000;

    public int LeadFrames { get; }

    /// <summary>Frames the clock reached before they were rendered (heard as silence).</summary>
    public long GapFrames => Interlocked.Read(ref gapFrames);

    /// <summary>The longest single gap, in frames.</summary>
    public long LongestGapFrames => Interlocked.Read(ref longestGap);

    /// <summary>Frames given to the sink so far, gaps included.</summary>
    public long WrittenFrames => Interlocked.Read(ref written);

    /// <summary>The listener's position now, in frames (0 until the first block).</summary>
    public long Position => started ? clock() - Interlocked.Read(ref origin) : 0;

    public int FramesWanted()
    {
        long now = Position;
        long behind = now - written;
        if (behind > LongestGapFrames) Interlocked.Exchange(ref longestGap, behind);
        while (behind > 0)
        {
            int n = (int)Math.Min(behind, AudioRenderThread.BlockFrames);
            sink(silence.AsSpan(0, n * 2));
            Interlocked.Add(ref written, n);
            Interlocked.Add(ref gapFrames, n);
            behind -= n;
        }
        return (int)Math.Clamp(now + LeadFrames - written, 0, int.MaxValue);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (!started)
        {
            Interlocked.Exchange(ref origin, clock());
            started = true;
        }
        sink(interleaved);
        Interlocked.Add(ref written, interleaved.Length / 2);
    }
}
