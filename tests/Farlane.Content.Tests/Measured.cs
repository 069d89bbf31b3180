namespace Farlane.Content.Tests;

/// <summary>
/// Tests that count what this thread allocates run alone, after the others: the process's collections,
/// and the pools and caches they trim, then follow only what the measured game does.
/// </summary>
[CollectionDefinition(Alone, DisableParallelization = true)]
public sealed class Measured
{
    public const string Alone = "Measured alone";
}
