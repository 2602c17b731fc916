/*
 * Steps a scene of 100 components that have update, late update and fixed step hooks, and requires
 * that 120 frames allocate no managed memory on the calling thread.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Bobber : Component
    {
        public float angle;
        protected internal override void OnUpdate() => angle += Time.Delta;
        protected internal override void OnLateUpdate() => angle -= Time.Delta;
        protected internal override void OnFixedStep() => angle += Time.Delta;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.LoadNow("Steady", _ =>
        {
            for (int i = 0; i < 100; i++) new GameObject("bobber").AddComponent<Bobber>();
        });
        // Start-up costs, such as first calls and lists that grow, fall into these frames, before
        // the count begins.
        host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
