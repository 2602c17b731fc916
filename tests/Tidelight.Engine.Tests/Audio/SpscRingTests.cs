/*
 * Checks the ring buffer for one writer and one reader: first on a single thread, where order,
 * wrap and refusal can be followed exactly, then with two threads racing through a small ring.
 * Numbered items make any loss, repeat or swap show up as a mismatch with the next expected
 * number.
 */
using Tidelight.Engine.Audio;

namespace Tidelight.Engine.Tests.Audio;

public class SpscRingTests
{
    [Fact]
    public void Items_come_out_in_order_across_the_wrap_and_a_full_ring_refuses_without_losing_what_it_holds()
    {
        var ring = new SpscRing<int>(4);
        int next = 0, expected = 0;
        // Uneven writes and reads walk the ends round the ring many times.
        for (int round = 0; round < 50; round++)
        {
            // One to four writes, ten in every four rounds, so the starting slot shifts and the
            // items wrap at different places.
            int writes = round % 4 + 1;
            for (int i = 0; i < writes; i++) Assert.True(ring.TryWrite(next++));
            while (ring.Count > round % 2)
            {
                Assert.True(ring.TryRead(out int item));
                Assert.Equal(expected++, item);
            }
            // Empties the ring, so that up to four writes fit in the next round.
            while (ring.Count > 0)
            {
                Assert.True(ring.TryRead(out int item));
                Assert.Equal(expected++, item);
            }
        }
        Assert.False(ring.TryRead(out _));

        for (int i = 0; i < 4; i++) Assert.True(ring.TryWrite(100 + i));
        Assert.False(ring.TryWrite(999));
        Assert.Equal(4, ring.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(ring.TryRead(out int item));
            Assert.Equal(100 + i, item);
        }
        Assert.False(ring.TryRead(out _));
    }

    /// <summary>
    /// One is refused too, although it is 2 to the power 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void A_size_that_is_not_a_power_of_two_is_refused(int capacity) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpscRing<int>(capacity));

    [Fact]
    public void Two_threads_pass_a_million_items_through_a_small_ring_none_lost_none_repeated_none_out_of_order()
    {
        const int Count = 1_000_000;
        var ring = new SpscRing<(long Value, long Check)>(64);
        // Changed only by the writer and read after Join, so it needs no lock.
        long refused = 0;
        var writer = new Thread(() =>
        {
            for (long i = 0; i < Count; i++)
            {
                // Two fields, so a torn item (one half old, one half new) would show.
                while (!ring.TryWrite((i, ~i))) refused++;
            }
        });
        writer.Start();
        long expected = 0;
        // Makes a stalled writer fail the test instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (expected < Count)
        {
            if (ring.TryRead(out var item))
            {
                Assert.Equal(expected, item.Value);
                Assert.Equal(~expected, item.Check);
                expected++;
            }
            else Assert.True(DateTime.UtcNow < deadline, $"the writer stalled after {expected} items");
        }
        writer.Join();
        Assert.False(ring.TryRead(out _));
        Assert.True(refused > 0, "the ring never filled: the test did not press it");
    }
}
