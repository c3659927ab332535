// Game components keep their registered instances in static fields, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
