// The engine keeps process-wide state (scenes, services, clock), so cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// the tests drive a Linux desktop (X displays, systemd, file modes)
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
