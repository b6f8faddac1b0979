// The pinned-certificate setting, the time limit and the log are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
