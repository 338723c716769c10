// The session object and its change notification are statics shared by every game world in the process.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
