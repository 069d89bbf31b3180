/*
 * Turns a theory row that starts with "postgres" into a skipped test case when TestServer.Postgres
 * is null, and leaves other rows to the base class. StoreTheoryAttribute names this class in a
 * string, so renames must be made there too.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Farlane.Server.Tests;

/// <summary>Skips a "postgres" row when there is no database to run it on.</summary>
public sealed class StoreTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute, object[] dataRow)
    {
        // An empty variable counts as unset, since Postgres gives null for both.
        if (dataRow is ["postgres", ..] && TestServer.Postgres == null)
        {
            return [new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(),
                testMethod, $"no PostgreSQL: set {TestServer.PostgresVariable} to a connection string", dataRow)];
        }

        return base.CreateTestCasesForDataRow(discoveryOptions, testMethod, theoryAttribute, dataRow);
    }
}
