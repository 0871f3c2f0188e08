// the stores share one PostgreSQL cluster and the password hashing is CPU-bound: cases run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// the support they use drives a Linux desktop
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
