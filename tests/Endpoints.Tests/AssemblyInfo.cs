// Each test starts a server of its own; running them one at a time keeps ports and disk syncs from piling up.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
