[assembly: AssemblyFixture(typeof(Faults.Tests.FaultSummary))]
