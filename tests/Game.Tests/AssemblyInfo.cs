// The game keeps its services in static Instance fields, as one game per process does; tests that
// build games therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
