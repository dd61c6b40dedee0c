namespace Nimbo.Tests.Redmine;

/// <summary>The tests that share one tracker server.</summary>
[CollectionDefinition(Name)]
public sealed class RedmineCollection : ICollectionFixture<RedmineServer>
{
    public const string Name = "Redmine";
}
