namespace Olvane.HyperCasual;

public partial class SystemService
{
    /// <summary>One A/B test: where its group is stored, the prefix of the stored value and the candidate groups.</summary>
    public sealed record AbTestEntry(int index, string prefix, string[] values)
    {
        public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, ["on", "off"]);
    }
}
