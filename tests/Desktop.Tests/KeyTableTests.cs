/*
 * Compares both key lists sorted: order is free, a name missing from either fails.
 */
using Pinfall.Desktop.Backends;
using Platform;

namespace Pinfall.Desktop.Tests;

public sealed class KeyTableTests
{
    [Fact]
    public void TheWindowReadsExactlyTheKeysScriptsAndGameCodeCanName()
    {
        Assert.Equal(KeyNames.All.Order(), RaylibInput.KeyNames.Order());
    }
}
