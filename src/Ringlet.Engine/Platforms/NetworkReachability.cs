/*
 * Grades network access; Platform's built-in interface checks answer only NotReachable or
 * ReachableViaLocalAreaNetwork.
 */
namespace Ringlet.Engine.Platforms;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
