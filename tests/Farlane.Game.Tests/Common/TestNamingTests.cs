/*
 * Fails when TestNames.Astray returns anything for the assembly holding this class.
 */
using Farlane.Testing;

namespace Farlane.Game.Tests.Common;

public class TestNamingTests
{
    [Fact]
    public void EveryTestIsNamedInPascalCaseWithoutUnderscores() =>
        Assert.Empty(TestNames.Astray(typeof(TestNamingTests).Assembly));
}
