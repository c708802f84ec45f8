namespace Sorvelle;

/// <summary>The header operations the game manager calls.</summary>
public interface IGameHeader
{
    void Prepare(Level level);
    void PrepareButtons(bool isShow);
    void OnFirst();
    void SetEnable(bool enable);
    void SetLevelCountText(int levelNumber, bool isRewardedLevel);
    /// <summary>A title in place of the level number (a player's own level).</summary>
    void SetLevelTitle(string title);
    void UpdateStarQuantity();
    Task PlayGetStarAnimation(int toQuantity);
    void InitVibButton(Action onClick);
    void InitRetryButton(Action onClick);
    void InitMyTownButton(Action onClick);
    void UpdateByLevel();
    void UpdateVibrationState(bool isOn);

    /// <summary>Points the player at the retry button while the board is stuck: at rest with nothing to merge.</summary>
    void OfferRetry(bool offer);
}
