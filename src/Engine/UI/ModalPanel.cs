namespace BlobMerge.Engine.UI;

/// <summary>
/// Marks a panel as modal while it is active: keys go to the topmost open modal panel alone, never to the
/// screen below it. The panel moves a keyboard focus over its buttons (arrows), clicks the focused one
/// (Enter, Space) and hands Escape to <see cref="OnBack"/>; <see cref="KeyHandler"/> may take keys first.
/// </summary>
public sealed class ModalPanel : Component
{
    const float RingMargin = 14f;

    readonly List<Button> _buttons = new();
    int _focused = -1;

    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>Escape on this panel; none means Escape does nothing here.</summary>
    public Action? OnBack { get; set; }

    /// <summary>The panel's own keys, asked first; answers true when it took the key.</summary>
    public Func<GameKey, bool>? KeyHandler { get; set; }

    /// <summary>An outline drawn behind the focused button; none shows no focus.</summary>
    public RectTransform? FocusRing { get; set; }

    public Button? Focused => _focused >= 0 && _focused < _buttons.Count ? _buttons[_focused] : null;

    public bool IsOpen { get; private set; }

    public void AddButton(Button button)
    {
        _buttons.Add(button);
        if (_focused < 0) Focus(button);
    }

    public void Focus(Button button)
    {
        var index = _buttons.IndexOf(button);
        if (index < 0) return;
        _focused = index;
        PlaceRing();
    }

    protected internal override void OnEnable()
    {
        IsOpen = true;
        UiSystem.For(GameObject.Host).OpenModal(this);
        PlaceRing();
    }

    protected internal override void OnDisable()
    {
        IsOpen = false;
        UiSystem.For(GameObject.Host).CloseModal(this);
    }

    protected internal override void OnDestroy()
    {
        IsOpen = false;
        UiSystem.For(GameObject.Host).CloseModal(this);
    }

    internal void HandleKey(GameKey key)
    {
        if (KeyHandler?.Invoke(key) == true) return;
        switch (key)
        {
            case GameKey.Escape:
                OnBack?.Invoke();
                break;
            case GameKey.Up or GameKey.Left:
                Move(-1);
                break;
            case GameKey.Down or GameKey.Right or GameKey.Tab:
                Move(1);
                break;
            case GameKey.Enter or GameKey.Space:
                if (Focused is { Interactable: true } button && button.GameObject.ActiveInHierarchy) button.Click();
                break;
        }
    }

    /// <summary>Steps the focus to the next usable button, wrapping around; inactive and disabled ones are skipped.</summary>
    void Move(int step)
    {
        for (var tries = 1; tries <= _buttons.Count; tries++)
        {
            var index = ((_focused + step * tries) % _buttons.Count + _buttons.Count) % _buttons.Count;
            var candidate = _buttons[index];
            if (!candidate.Interactable || !candidate.GameObject.ActiveInHierarchy) continue;
            _focused = index;
            PlaceRing();
            return;
        }
    }

    void PlaceRing()
    {
        if (FocusRing is not { } ring) return;
        if (Focused is not { } button || button.Transform is not RectTransform target || target.Parent is null)
        {
            ring.GameObject.SetActive(false);
            return;
        }
        FocusOutline.PlaceBehind(ring, target, RingMargin);
    }
}
