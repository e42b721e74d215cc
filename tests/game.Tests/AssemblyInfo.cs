// The managers reach each other through static globals, so game tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
