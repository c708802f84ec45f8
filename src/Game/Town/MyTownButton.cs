using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;

namespace Sorvelle;

/// <summary>
/// The button that opens the town, with its badge and a first-time hint; hidden until the town is
/// released, and in the game scene while the level-select screen is the way to the town.
/// </summary>
public sealed class MyTownButton : Component
{
    public enum AtScene
    {
        LevelSelectScene = 0,
        MainScene = 1,
    }

    public AtScene _atScene { get; init; }
    public TutorialCircleFinger? _circleFinger { get; init; }
    public Image? _badge { get; init; }
    public Sprite? _houseSprite { get; init; }
    ButtonView? _buttonView;

    /// <summary>The badge is up: the stars held can finish a building or reach the next rank.</summary>
    public bool badgeShown => _badge is { Enabled: true } && GameObject.ActiveInHierarchy;

    protected override void Awake() => UpdateIcon();

    public void UpdateIcon()
    {
        if (!Common.gameData.GetIsMyTownReleased() || (_atScene == AtScene.MainScene && ABTest.GetHasLevelSelectUi()))
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        _buttonView ??= GameObject.GetComponent<ButtonView>();
        _buttonView?.SetSprite(_houseSprite);
        var data = Common.gameData;
        var badge = data.HasAnyInvestableBuildings();
        if (_badge is not null) _badge.Enabled = badge;
        // Points at the town until the player has invested once.
        _circleFinger?.SetHintShown(badge && !data.isEnteredMyTown);
    }
}
