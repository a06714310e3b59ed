// The game's managers are single instances behind static pointers, so gameplay tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
