namespace Framework.Tests.Network;

/// <summary>Tests that register framework components share the registry and run one at a time.</summary>
[CollectionDefinition("FrameworkRegistry")]
public sealed class FrameworkRegistryCollection
{
}
