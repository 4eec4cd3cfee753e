// The event bus, the dispatcher queue and the log redirect are process-wide: tests in this project run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
