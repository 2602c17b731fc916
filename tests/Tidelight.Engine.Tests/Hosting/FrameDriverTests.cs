/*
 * Pins the order of the phases within one frame. A component, a world system, a renderer and the
 * driver's callbacks all write to one shared list, so the order of its entries is the order of the
 * calls. The same frame is run once through the host's Step and once through the driver directly,
 * and both must give the same list.
 */
using System.Collections;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Hosting;

public class FrameDriverTests
{
    private sealed class Phases : Component
    {
        public readonly List<string> log = [];
        protected internal override void OnFirstFrame() => log.Add("first frame");
        protected internal override void OnFixedStep() => log.Add("fixed step");
        protected internal override void OnUpdate() => log.Add("update");
        protected internal override void OnLateUpdate() => log.Add("late update");

        public IEnumerator EndsFrames()
        {
            while (true)
            {
                // The wait comes before the log line, so each entry marks a resumption at the end
                // of a frame and not the start of the sequence.
                yield return Wait.EndOfFrame;
                log.Add("end of frame");
            }
        }
    }

    private sealed class Reading(List<string> log) : IWorldSystem
    {
        public void Input(Engine.Input.InputState input) => log.Add("input");
    }

    private sealed class Drawing(List<string> log) : IRenderer
    {
        public void Render(GameWorld world) => log.Add("draw");
    }

    [Fact]
    public void A_frame_runs_fixed_steps_input_updates_late_updates_draw_end_of_frame_then_audio_and_the_headless_host_runs_it()
    {
        using var host = new HeadlessHost(0.02f);
        Phases phases = null!;
        host.LoadNow("A", _ => phases = new GameObject("phases").AddComponent<Phases>());
        phases.StartSequence(phases.EndsFrames());
        var log = phases.log;
        // Drops what loading has logged, the first-frame call included, so the list holds the
        // stepped frame alone.
        log.Clear();
        var driver = host.Driver;
        host.World.AddSystem(new Reading(log));
        driver.Renderer = new Drawing(log);
        driver.AfterUpdate = _ => log.Add("after update");
        driver.AfterDraw = _ => log.Add("after draw");
        driver.Audio = delta => log.Add($"audio {delta}");

        host.Step();
        Assert.Equal(["fixed step", "input", "update", "late update", "after update", "draw", "after draw", "end of frame", "audio 0.02"], log);
        log.Clear();
        driver.Frame(0.02f);
        Assert.Equal(["fixed step", "input", "update", "late update", "after update", "draw", "after draw", "end of frame", "audio 0.02"], log);
    }
}
