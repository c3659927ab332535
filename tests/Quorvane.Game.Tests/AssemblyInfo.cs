// Game tests run one at a time: the soak tests weigh the process's heap, which tests beside them would move.
// (The game's registered instances are kept per engine, so that much would allow them side by side.)
[assembly: CollectionBehavior(DisableTestParallelization = true)]
