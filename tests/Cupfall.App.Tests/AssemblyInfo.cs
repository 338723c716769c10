// Whole runs of the app share the session's statics, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
