namespace Grelvo.Platform.Services;

/// <summary>How the machine reaches a network. The update script compares these names.</summary>
public enum Reachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
