// Each test class runs beside the others: every world is its own, current on its own thread, and leaves nothing
// behind. Only the classes that listen to the process's log, point its resources elsewhere, swap its preferences or
// send it signals share one collection that runs alone (ProcessWide).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Tidelight.Engine.Tests;

/// <summary>The tests that touch what a process has only one of: the log's listeners, the resources folder, the preferences, its signals.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide log, resources, preferences and signals";
}
