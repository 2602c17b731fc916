// Each gold test starts a virtual display and a software-rendered window: one at a time keeps them quick and steady.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
