using Xunit.Sdk;

namespace Farlane.Server.Tests;

/// <summary>
/// A theory whose first argument names the store, "sqlite" or "postgres"; the PostgreSQL rows are skipped
/// when no connection string is given in <see cref="TestServer.PostgresVariable"/>.
/// </summary>
[XunitTestCaseDiscoverer("Farlane.Server.Tests.StoreTheoryDiscoverer", "Farlane.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute
{
}
