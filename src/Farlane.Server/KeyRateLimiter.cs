using System.Threading.RateLimiting;

namespace Farlane.Server;

/// <summary>
/// The framework's rate limiter, partitioned by player key: the address limit runs before the body is read,
/// this one once the key in it is known.
/// </summary>
public sealed class KeyRateLimiter : IDisposable
{
    public KeyRateLimiter(ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, settings.SubmissionsPerMinutePerKey),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));
    }

    public PartitionedRateLimiter<string> Limiter { get; }

    public void Dispose() => Limiter.Dispose();
}
