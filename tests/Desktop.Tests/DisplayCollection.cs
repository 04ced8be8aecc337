namespace Pinfall.Desktop.Tests;

/// <summary>The window tests share one display and take turns on it: real X input reaches whichever window is under the pointer.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
