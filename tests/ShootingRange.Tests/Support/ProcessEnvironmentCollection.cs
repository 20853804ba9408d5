namespace ShootingRange.Tests.Support;

/// <summary>Tests that change environment variables run in this collection, alone, so no other test sees the change.</summary>
[CollectionDefinition(nameof(ProcessEnvironmentCollection), DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection;
