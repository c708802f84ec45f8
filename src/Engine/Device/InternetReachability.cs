/*
 * Names the reachability states DeviceInfo holds as a setting, initially Reachable.
 */
namespace BlobMerge.Engine;

public enum InternetReachability
{
    NotReachable,
    Reachable,
}
