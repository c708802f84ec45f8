using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// Fires <see cref="OnClick"/> when pressed and released on it. While pressed it shrinks to
/// <see cref="PressedScale"/> and on release springs back to its own scale. It needs a raycast
/// target graphic on itself or a child to be hit.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float DefaultPressedScale = 0.92f;
    const float PressSeconds = 0.08f;
    const float ReleaseSeconds = 0.25f;

    Vector3? _restScale;

    public UiEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    public float PressedScale { get; set; } = DefaultPressedScale;
    public bool IsPressed { get; private set; }

    bool CanInteract
    {
        get
        {
            if (!Interactable) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is { IsActiveAndEnabled: true, Interactable: false }) return false;
                if (g is { IsActiveAndEnabled: true, IgnoreParentGroups: true }) break;
            }
            return true;
        }
    }

    /// <summary>Runs the click listeners as if the player had clicked.</summary>
    public void Click() => OnClick.Invoke();

    public void OnPointerDown(PointerEventData data) => Press();

    public void OnPointerUp(PointerEventData data) => Release();

    /// <summary>Held down by a key (Enter on a keyboard focus) as a pointer holds it, until <see cref="ReleaseByKey"/>.</summary>
    public void PressByKey() => Press();

    /// <summary>Lets go of a key's hold; the release clicks, as a pointer released over the button does.</summary>
    public void ReleaseByKey()
    {
        if (!IsPressed) return;
        Release();
        if (CanInteract) OnClick.Invoke();
    }

    void Press()
    {
        if (!CanInteract) return;
        IsPressed = true;
        _restScale ??= Transform.LocalScale;
        Transform.KillTweens();
        Transform.TweenScale(_restScale.Value * PressedScale, PressSeconds).SetEase(Ease.OutQuad);
    }

    void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        Transform.KillTweens();
        Transform.TweenScale(_restScale ?? Vector3.One, ReleaseSeconds).SetEase(Ease.OutBack);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (CanInteract) OnClick.Invoke();
    }
}
