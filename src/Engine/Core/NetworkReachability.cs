/*
 * Names the kinds of network connection, with zero meaning none.
 */
namespace Qorvanguard.Engine;

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }
