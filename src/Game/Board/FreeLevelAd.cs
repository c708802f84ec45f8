namespace Sorvelle;

/// <summary>The large endless board: 240 bubbles, initial values up to 5, otherwise the free-level rules.</summary>
public sealed class FreeLevelAd : FreeLevel
{
    public FreeLevelAd() => _ballAmount = 240;

    protected override int MaxInitialValue => 5;
}
