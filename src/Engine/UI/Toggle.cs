namespace BlobMerge.Engine.UI;

/// <summary>An on/off switch: a click flips it; <see cref="Graphic"/> shows while it is on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();
    public bool Interactable { get; set; } = true;

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state and its mark without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Graphic is not null) Graphic.Enabled = value;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (Interactable) IsOn = !IsOn;
    }
}
