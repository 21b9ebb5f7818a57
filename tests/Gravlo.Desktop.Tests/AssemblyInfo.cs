// The window tests share one virtual X server; opening many windows on it at the same instant now and then has a
// connection refused, so they take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
