[assembly: AssemblyFixture(typeof(Faults.Tests.FaultSummary))]

// Faults are injected with Unix means (SIGKILL, file modes, mounts); the suite runs on Unix only.
[assembly: System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
