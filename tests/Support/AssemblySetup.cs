// The engine and the plug-in layer hold process-wide state (one world, static managers): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
