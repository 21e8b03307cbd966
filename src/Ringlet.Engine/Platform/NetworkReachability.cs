/*
 * Separates no network, carrier data and local network; an unset value reads as NotReachable.
 */
namespace Ringlet.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
