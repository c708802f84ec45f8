using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Olvane.HyperCasual;

/// <summary>
/// The button in front of a rewarded advertisement: greyed with a spinning loading icon while none is
/// ready, pressable once one is. Its owner drives it each frame with <see cref="ManualUpdate"/>.
/// </summary>
public sealed class RewardButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string soundName { get; init; } = "";
    public Color inactiveColorTint { get; init; } = new(0.6f, 0.6f, 0.6f, 1f);
    public Image? baseImage { get; init; }
    public Image? movieIcon { get; init; }
    public Image? loadingIcon { get; init; }
    public Text? text { get; init; }
    public bool Pressed;
    bool loading;
    Action? onDown;
    Color originalMovieIconColor = Color.White;
    Color originalBaseColor = Color.White;
    SoundManager? soundManager;

    public bool isLoading => loading;

    /// <param name="onDown">Runs when the button is pressed while the reward is ready.</param>
    /// <param name="free">Hides the movie icon: the reward needs no advertisement.</param>
    /// <param name="textOverride">Replaces the label when given.</param>
    /// <param name="soundManager">Kept for the press sound (the button would otherwise never have one).</param>
    public void ManualStart(Action? onDown, bool free, string? textOverride, SoundManager? soundManager = null)
    {
        this.onDown = onDown;
        this.soundManager = soundManager;
        Pressed = false;
        if (free && movieIcon is not null) movieIcon.GameObject.SetActive(false);
        if (!string.IsNullOrEmpty(textOverride) && text is not null) text.Content = textOverride;
        if (movieIcon is not null) originalMovieIconColor = movieIcon.Color;
        if (baseImage is not null) originalBaseColor = baseImage.Color;
    }

    public void ManualUpdate(bool rewardedReady, float deltaTime)
    {
        loading = !rewardedReady;
        if (rewardedReady && !Pressed)
        {
            if (movieIcon is not null) movieIcon.Color = originalMovieIconColor;
            if (baseImage is not null) baseImage.Color = originalBaseColor;
            loadingIcon?.GameObject.SetActive(false);
            return;
        }
        if (baseImage is not null) baseImage.Color = inactiveColorTint;
        if (movieIcon is not null) movieIcon.Color = inactiveColorTint;
        if (loadingIcon is null) return;
        if (Pressed)
        {
            loadingIcon.GameObject.SetActive(false);
            return;
        }
        loadingIcon.GameObject.SetActive(true);
        loadingIcon.Transform.Rotate(Vector3.UnitZ, deltaTime * 360f);
    }

    public void Reset() => Pressed = false;

    public void OnPointerDown(PointerEventData data) => Press();

    /// <summary>A press from the pointer or a key: ignored while the advertisement loads or once pressed.</summary>
    public void Press()
    {
        if (Pressed || loading || !GameObject.ActiveInHierarchy) return;
        if (!string.IsNullOrEmpty(soundName) && soundManager is not null)
            soundManager.PlaySe(soundName, 0f, loop: false, stopSame: true, pitch: 1f, delay: 0f);
        onDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData data) { }
}
