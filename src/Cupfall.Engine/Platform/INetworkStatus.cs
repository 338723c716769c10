/*
 * Tells callers whether a network is up: SystemNetworkStatus asks the system afresh at each read,
 * while FixedNetworkStatus returns the value it was last given.
 */
using System.Net.NetworkInformation;

namespace Cupfall.Engine.Platform;

/// <summary>Whether the device can reach a network at all (any connected interface counts).</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}

public sealed class SystemNetworkStatus : INetworkStatus
{
    public bool IsReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                // A failed query counts as unreachable, so this exception does not reach the
                // caller.
                return false;
            }
        }
    }
}

public sealed class FixedNetworkStatus(bool reachable) : INetworkStatus
{
    public bool IsReachable { get; set; } = reachable;
}
