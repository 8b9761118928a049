namespace ZelvonDrift.Window.Tests;

/// <summary>Every window test shares one display.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "Window";
}
