// One engine is current at a time, so host-driven tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
