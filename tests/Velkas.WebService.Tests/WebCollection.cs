namespace Velkas.WebService.Tests;

/// <summary>The client's settings and token are process-wide, so every test that uses them runs in this one collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WebCollection : ICollectionFixture<ServiceFixture>
{
    public const string Name = "web";
}
