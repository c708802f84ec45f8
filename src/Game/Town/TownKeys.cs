using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The town by keyboard or gamepad. The arrows move a focus to the nearest usable button in that direction:
/// the invest buttons of buildings that take stars, the star offers, focus and back. Enter presses the focused
/// one as the pointer does; held on an invest button it invests as a held press does (once every 0.1 s, and
/// once more on release; the system's key repeat plays no part, only the press and the release count). The
/// camera follows the focused building. The outline shows only while the player navigates by keys.
/// </summary>
public sealed class TownKeys : Component
{
    const float OutlineMargin = 14f;

    public required CartoonTownController _town { get; init; }
    public required RectTransform _outline { get; init; }

    UiSystem _ui = null!;
    Stop? _focused;
    Button? _held;
    bool _outlineShown;

    /// <summary>Something the focus can rest on: a button, or a star offer.</summary>
    public sealed record Stop(RectTransform Frame, Button? Button, EarnStarRewardedButton? Offer, BuildingGroup? Building)
    {
        public bool Usable => Frame.GameObject.IsAlive() && Frame.GameObject.ActiveInHierarchy && (Offer is not null || Button is { Interactable: true });
    }

    /// <summary>What Enter presses now; none before the first key.</summary>
    public Stop? focused => _focused is { Usable: true } ? _focused : null;

    /// <summary>The button Enter holds down, until it is let go.</summary>
    public Button? held => _held;

    protected override void Awake()
    {
        _ui = UiSystem.For(EngineHost.Current);
        _ui.KeyPressed += OnKey;
        _ui.KeyReleased += OnKeyReleased;
        _outline.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _ui.KeyPressed -= OnKey;
        _ui.KeyReleased -= OnKeyReleased;
    }

    /// <summary>Every usable stop, in the order a screen reads: invest buttons, offers, then focus and back.</summary>
    public List<Stop> Stops()
    {
        var stops = new List<Stop>();
        foreach (var group in _town.groups)
        {
            if (!group.hasInvestButton || group.investButton is not { } invest || !group.unlocked || group.isInvested) continue;
            var card = new Stop(invest._investableRoot.RectTransform, invest.button, null, group);
            if (card.Usable) stops.Add(card);
            var offer = new Stop(invest._rewardedButton.GameObject.RectTransform, null, invest._rewardedButton, group);
            if (offer.Usable) stops.Add(offer);
        }
        var townOffer = new Stop(_town._rewardedButton.GameObject.RectTransform, null, _town._rewardedButton, null);
        if (townOffer.Usable) stops.Add(townOffer);
        foreach (var view in new[] { _town._focusButton, _town._backButton })
        {
            var stop = new Stop(view.GameObject.RectTransform, view.button, null, null);
            if (stop.Usable) stops.Add(stop);
        }
        return stops;
    }

    void OnKey(GameKey key)
    {
        var stops = Stops();
        if (stops.Count == 0) return;
        var current = focused is { } f ? stops.FirstOrDefault(s => s.Frame == f.Frame) : null;
        var revealing = current is null || !_outlineShown;
        switch (key)
        {
            case GameKey.Up or GameKey.Down or GameKey.Left or GameKey.Right or GameKey.Tab:
                // A held invest button keeps the focus until it is let go.
                if (_held is not null) return;
                if (current is null) Focus(First(stops));
                else if (revealing) Focus(current);
                else Focus(key == GameKey.Tab ? stops[(stops.IndexOf(current) + 1) % stops.Count] : Nearest(stops, current, key));
                break;
            case GameKey.Enter or GameKey.Space:
                Press(current ?? First(stops));
                break;
        }
    }

    void OnKeyReleased(GameKey key)
    {
        if (key is not (GameKey.Enter or GameKey.Space) || _held is null) return;
        var button = _held;
        _held = null;
        button.ReleaseByKey();
    }

    void Press(Stop stop)
    {
        Focus(stop);
        if (stop.Offer is { } offer) offer.PressByKey();
        else if (stop.Building is not null && stop.Button is { } invest)
        {
            // Held as the pointer holds it: the invest button repeats on its own clock until the release.
            invest.PressByKey();
            _held = invest;
        }
        else stop.Button?.Click();
    }

    /// <summary>The invest button of the building the camera shows, else the first stop.</summary>
    Stop First(List<Stop> stops) =>
        stops.FirstOrDefault(s => s.Building is not null && s.Building == _town.focusedBuilding && s.Offer is null) ?? stops[0];

    void Focus(Stop stop)
    {
        _focused = stop;
        if (stop.Building is { } building) _town.FocusBuilding(building);
    }

    static Vector2 ScreenOf(Stop stop) => new(stop.Frame.WorldCenter.X, stop.Frame.WorldCenter.Y);

    /// <summary>The stop the arrow points at; the focus itself when nothing lies that way. Stops at one place never count.</summary>
    static Stop Nearest(List<Stop> stops, Stop from, GameKey arrow) =>
        SpatialNavigation.Nearest(stops, from, ScreenOf, SpatialNavigation.DirectionOf(arrow)!.Value, minimumAhead: 1) ?? from;

    protected override void LateUpdate()
    {
        if (_held is not null && !_held.IsPressed) _held = null;
        _outlineShown = _ui.NavigatingByKeys && focused is { } stop && !_ui.IsModalOpen;
        if (_outlineShown) FocusOutline.PlaceBehind(_outline, focused!.Frame, OutlineMargin);
        else _outline.GameObject.SetActive(false);
    }

    public static TownKeys Build(CartoonTownController town, RectTransform canvas)
    {
        var outline = Ui.Panel("KeyboardFocus", canvas, UiPalette.Ink.WithAlpha(0.75f));
        outline.RaycastTarget = false;
        var keys = town.GameObject.AddComponent(new TownKeys { _town = town, _outline = outline.RectTransform });
        return keys;
    }
}
