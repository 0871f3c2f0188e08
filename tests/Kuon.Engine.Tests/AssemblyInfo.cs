// The engine keeps process-wide state (scenes, services, clock), so cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// the support they use drives a Linux desktop
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
