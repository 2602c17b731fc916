/*
 * Checks how an ActionList runs, removes and copies its listeners. The first test works on a bare
 * list and watches the shared log for a listener's exception; the second copies a component that
 * owns a list, and tells from the two receivers' logs which one was called.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Tests.Controls;

public class ActionListTests
{
    private sealed class Receiver : Component
    {
        public readonly List<string> log = [];
        public ActionList list = new();
        public void Ping() => log.Add("ping");
    }

    [Fact]
    public void Runs_in_order_added_and_a_failure_does_not_stop_the_rest()
    {
        var log = new List<string>();
        var list = new ActionList();
        var errors = new List<LogEntry>();
        void OnLine(LogEntry e) => errors.Add(e);
        void First() => log.Add("first");
        list.AddListener(First);
        list.AddListener(() => throw new InvalidOperationException("listener broke"));
        list.AddListener(() => log.Add("last"));
        // The same method is added twice on purpose: both copies must run, each at its own place
        // in the order.
        list.AddListener(First);
        Log.LineWritten += OnLine;
        try
        {
            list.Invoke();
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
        Assert.Equal(["first", "last", "first"], log);
        Assert.Contains(errors, e => e.Level == LogLevel.Error && e.Message.Contains("listener broke"));

        // Removing goes by receiver and method; one copy at a time.
        Assert.True(list.RemoveListener(First));
        log.Clear();
        list.AddListener(() => list.AddListener(() => log.Add("added while running")));
        // The throwing listener is still in the list, so its error would otherwise be printed; the
        // finally block turns printing back on for later tests.
        Log.ToStandardError = false;
        try
        {
            list.Invoke();
        }
        finally
        {
            Log.ToStandardError = true;
        }
        // "first" still precedes "last", so RemoveListener took the later copy of First. The
        // listener added during the run is not called in that same run.
        Assert.Equal(["first", "last"], log);
    }

    [Fact]
    public void Copies_rebind_to_the_copied_receiver()
    {
        using var host = new HeadlessHost();
        host.Step();
        var template = GameObject.CreateTemplate("T");
        var receiver = template.AddComponent<Receiver>();
        receiver.list.AddListener(receiver.Ping);

        var clone = EngineObject.Instantiate(receiver);
        Assert.NotSame(receiver.list, clone.list);
        clone.list.Invoke();
        Assert.Equal(["ping"], clone.log);
        Assert.Empty(receiver.log);
    }
}
