// The event bus and the engine's current world are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestCollectionOrderer(Tidelight.Game.Tests.ShuffledOrder.Name, Tidelight.Game.Tests.ShuffledOrder.Assembly)]
[assembly: TestCaseOrderer(Tidelight.Game.Tests.ShuffledOrder.Name, Tidelight.Game.Tests.ShuffledOrder.Assembly)]
