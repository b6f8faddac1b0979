// The builds and the programs they make use the whole machine: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The release is built and its Linux programs are run on Linux.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
