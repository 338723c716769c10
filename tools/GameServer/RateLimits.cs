using System.Threading.RateLimiting;

namespace Cupfall.GameServer;

/// <summary>Fixed one-minute windows per key (a token's hash, or an address before first contact). A request
/// over its window's share is answered 429 with the seconds to wait; none waits in a queue.</summary>
public sealed class RateLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> _posts;
    private readonly PartitionedRateLimiter<string> _reads;
    private readonly PartitionedRateLimiter<string> _registrations;

    public RateLimits(GameServerOptions options)
    {
        _posts = Window(options.PostsPerMinute);
        _reads = Window(options.ReadsPerMinute);
        _registrations = Window(options.RegistrationsPerMinute);
    }

    public bool TryPost(string tokenHash) => Take(_posts, tokenHash);

    public bool TryRead(string key) => Take(_reads, key);

    public bool TryRegister(string address) => Take(_registrations, address);

    public void Dispose()
    {
        _posts.Dispose();
        _reads.Dispose();
        _registrations.Dispose();
    }

    private static bool Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    private static PartitionedRateLimiter<string> Window(int perMinute) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
}
