// the support drives a Linux desktop (X displays, file modes)
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
