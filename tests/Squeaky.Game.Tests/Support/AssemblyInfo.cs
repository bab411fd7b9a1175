// The game's event hub and access points are static, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
