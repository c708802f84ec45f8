namespace Sorvelle;

/// <summary>One rank of the town: the stars to invest during it and the invested total at which it is left.</summary>
public sealed class RankData
{
    public readonly int rank;
    public readonly int needStarQuantity;
    public readonly int needTotalStarQuantity;

    public RankData(int rank, int needStarQuantity, int needTotalStarQuantity)
    {
        this.rank = rank;
        this.needStarQuantity = needStarQuantity;
        this.needTotalStarQuantity = needTotalStarQuantity;
    }
}
