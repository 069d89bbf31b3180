/*
 * Fails when TestNames.Astray returns any entry for this test assembly.
 */
using Farlane.Testing;

namespace Farlane.Desktop.Tests;

public class TestNamingTests
{
    [Fact]
    public void EveryTestIsNamedInPascalCaseWithoutUnderscores() =>
        Assert.Empty(TestNames.Astray(typeof(TestNamingTests).Assembly));
}
