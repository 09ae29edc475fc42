// The host's layers and materials are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
