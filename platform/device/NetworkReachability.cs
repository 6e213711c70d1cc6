/*
 * The kinds of connection Reachability.Current can report; it yields only NotReachable or
 * ReachableViaLocalAreaNetwork.
 */
namespace Racer.Platform.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
