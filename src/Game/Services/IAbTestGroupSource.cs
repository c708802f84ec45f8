namespace Olvane.HyperCasual;

/// <summary>
/// Where the player's stored A/B groups are read: the system service answers the text after
/// "prefix_" of the value stored at the index, or the default when none (or another prefix) is stored.
/// </summary>
public interface IAbTestGroupSource
{
    string GetTestGroupStringValue(int index, string prefix, string defaultValue);
}
