/*
 * Two-state answer on network access, whose default value is NotReachable.
 */
namespace HexKnockout.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}
