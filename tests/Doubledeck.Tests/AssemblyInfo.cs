// The engine runs one world at a time and the game keeps its managers in statics, so tests run one by one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
