namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>Tests that need an X display share one.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "display";
}
