// Engines are independent, but the game's components keep static singletons; run test classes one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
