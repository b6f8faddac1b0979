// The register, materials, clock, log, endpoint settings and the report clock are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
