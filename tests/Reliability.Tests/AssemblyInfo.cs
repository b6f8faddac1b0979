// The register, the materials, the log and the endpoint settings are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
