// Game behaviours keep static instances (GameManager.ins, ...): scenes must not be built in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
