using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The bot's visits to the town, through the same taps a player makes: it presses the town button
/// wherever it shows its badge, invests every star it holds (a tap per star on the focused building's
/// button, the focus button to move on), then presses the back button.
/// </summary>
public sealed class TownVisitor
{
    const float TapInterval = 2f / 60f;
    const float GiveUpSeconds = 60f;

    const int TapsBeforeIgnoringTheBadge = 6;
    const float BadgeIgnoredSeconds = 30f;

    float _wait;
    float _inTown;
    int _buttonTaps;
    float _ignoreBadge;

    public int visits { get; private set; }
    public int investTaps { get; private set; }

    /// <summary>True while the visitor has something to do in this frame's scene; the board bot waits meanwhile.</summary>
    public bool Step(float deltaTime)
    {
        var scenes = EngineHost.Current.Scenes;
        if (scenes.PendingLoad is not null) return true;
        if (scenes.FindObjectOfType<CartoonTownController>() is { } town) return InTown(town, deltaTime);
        _inTown = 0;
        // A button that does not open the town (covered, or its screen busy) must not stall the bot.
        if ((_ignoreBadge -= deltaTime) > 0) return false;
        if (scenes.FindObjectOfType<MyTownButton>() is { } button && button.badgeShown)
        {
            if ((_wait -= deltaTime) > 0) return true;
            _wait = 0.5f;
            if (++_buttonTaps > TapsBeforeIgnoringTheBadge)
            {
                _buttonTaps = 0;
                _ignoreBadge = BadgeIgnoredSeconds;
                return false;
            }
            Tap(button.GameObject.RectTransform);
            return true;
        }
        return false;
    }

    bool InTown(CartoonTownController town, float deltaTime)
    {
        if (_inTown == 0) visits++;
        _buttonTaps = 0;
        _inTown += deltaTime;
        if ((_wait -= deltaTime) > 0) return true;
        _wait = TapInterval;
        var data = Common.gameData;
        var investable = town.groups.Any(g => g.unlocked && !g.isInvested);
        if (data.ownedStarQuantity <= 0 || !investable || _inTown > GiveUpSeconds)
        {
            _wait = 1f;
            Tap(town._backButton.GameObject.RectTransform);
            return true;
        }
        var focused = town.focusedBuilding;
        if (focused is null || !focused.unlocked || focused.isInvested || focused.investButton is not { } button)
        {
            _wait = 0.3f;
            Tap(town._focusButton.GameObject.RectTransform);
            return true;
        }
        // Wait for the focus glide to bring the button fully on screen.
        var at = button.button.GameObject.RectTransform.WorldCenter;
        var device = EngineHost.Current.Device;
        if (at.X < 60 || at.Y < 60 || at.X > device.RenderWidth - 60 || at.Y > device.RenderHeight - 200) return true;
        Tap(button.button.GameObject.RectTransform);
        investTaps++;
        return true;
    }

    static void Tap(RectTransform target)
    {
        var at = target.WorldCenter;
        UiSystem.For(EngineHost.Current).EnqueueTap(new Vector2(at.X, at.Y));
    }
}
