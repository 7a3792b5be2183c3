// The day cycle keeps the run's state in static fields, as the game does; tests that touch it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
