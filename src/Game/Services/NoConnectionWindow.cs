/*
 * Tracks how long the device has been offline and eases a dimmed window in and out. ManualStart
 * sets the tolerance and hides the window; after that ManualUpdate must run each frame, as it
 * moves the animation and counts the offline time. Show and Hide only choose the goal of the
 * animation, 1 or 0, and ApplyAnimation turns the current value into dimming, scale and, at the
 * end of a fade, deactivation. CoTryShow lets a coroutine wait until the window is gone.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace Olvane;

/// <summary>
/// A small window saying that data cannot be loaded. Before an interstitial it is shown when the
/// device has been offline longer than the tolerance, and it closes by itself once the connection is back.
/// </summary>
public sealed class NoConnectionWindow : Component
{
    /// <summary>
    /// An eased value only approaches 0, so below this limit the fade counts as finished.
    /// </summary>
    const float HiddenBelow = 1f / 512f;
    static readonly Color Ink = new(0.25f, 0.22f, 0.3f);

    public Image blackScreen = null!;
    public Image icon = null!;
    public RectTransform frameTransform = null!;
    public Text text = null!;
    float _animGoal;
    float _animCurrent;
    float _disconnection;
    /// <summary>
    /// Until ManualStart sets a tolerance, no offline time can exceed this value and TryShow
    /// returns false.
    /// </summary>
    float _torrelanceSeconds = float.MaxValue;

    public float disconnection => _disconnection;
    public bool Visible => frameTransform.GameObject.ActiveSelf;

    public static NoConnectionWindow Instantiate(Transform parent)
    {
        var root = UiBuild.Rect("NoConnectionWindow", parent);
        root.Stretch();
        var window = root.GameObject.AddComponent<NoConnectionWindow>();
        var black = UiBuild.Rect("BlackScreen", root);
        black.Stretch();
        window.blackScreen = black.GameObject.AddComponent<Image>();
        window.blackScreen.Color = new Color(0, 0, 0, 0);
        var frame = UiBuild.Rect("Frame", root);
        frame.SizeDelta = new Vector2(860, 520);
        var plate = frame.GameObject.AddComponent<Image>();
        plate.Color = new Color(1f, 0.99f, 0.97f);
        plate.CornerRadius = 60;
        var iconRect = UiBuild.Rect("Icon", frame);
        iconRect.SizeDelta = new Vector2(120, 120);
        iconRect.AnchoredPosition = new Vector2(0, 130);
        window.icon = iconRect.GameObject.AddComponent<Image>();
        window.icon.CornerRadius = 60;
        window.text = UiBuild.Text("Text", frame, "", 54, Ink);
        window.text.RectTransform.SizeDelta = new Vector2(800, 220);
        window.text.RectTransform.AnchoredPosition = new Vector2(0, -80);
        window.frameTransform = frame;
        return window;
    }

    public void ManualStart(float torrelanceSeconds)
    {
        _animCurrent = 0;
        _torrelanceSeconds = torrelanceSeconds;
        ApplyAnimation();
    }

    public void ManualUpdate(float deltaTime)
    {
        // Covers a share of the remaining distance: at 1/60 s it is 16/60, about 0.27, and from
        // 1/16 s upward the clamp makes it land exactly on the goal instead of overshooting.
        _animCurrent += (_animGoal - _animCurrent) * Math.Clamp(Time.DeltaTime * 16f, 0f, 1f);
        ApplyAnimation();
        if (Reachable)
        {
            _disconnection = 0;
            _animGoal = 0;
        }
        else _disconnection += deltaTime;
    }

    static bool Reachable => EngineHost.Current.Device.Reachability != InternetReachability.NotReachable;

    void ApplyAnimation()
    {
        blackScreen.Color = new Color(0, 0, 0, _animCurrent * 0.5f);
        frameTransform.LocalScale = new Vector3(0.75f * _animCurrent, 0.75f * _animCurrent, 1);
        // The red channel swings between 0 and 0.4 once every 2 s, on unscaled time.
        icon.Color = new Color(0.2f * (MathF.Sin(MathF.PI * (float)Time.UnscaledTime) + 1), 0, 0, 1);
        // The goal is tested too, because a window that has just been shown also starts near 0 and
        // must stay active.
        if (_animGoal == 0 && _animCurrent < HiddenBelow)
        {
            blackScreen.Enabled = false;
            frameTransform.GameObject.SetActive(false);
        }
    }

    public bool TryShow()
    {
        if (Reachable) return false;
        Log.Info("CheckConnection : " + _disconnection.ToString(CultureInfo.InvariantCulture) + " <> " + _torrelanceSeconds.ToString(CultureInfo.InvariantCulture));
        // Offline time equal to the tolerance is still accepted; only a longer one shows the
        // window.
        if (_disconnection <= _torrelanceSeconds) return false;
        Show();
        return true;
    }

    public void Show()
    {
        blackScreen.Enabled = true;
        frameTransform.GameObject.SetActive(true);
        _animGoal = 1;
        text.Content = EngineHost.Current.Device.Language switch
        {
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "读取数据失败\n请检查您的网络连接状态",
            SystemLanguage.Japanese => "データを読み込めません\n接続を確認してください",
            _ => "Can't load data\nCheck your connection",
        };
    }

    /// <summary>
    /// Visible stays true until ManualUpdate has carried the fade below HiddenBelow.
    /// </summary>
    public void Hide() => _animGoal = 0;

    /// <summary>
    /// Ends at once when the window is not visible after the attempt; otherwise it waits for the
    /// fade-out to finish, which needs ManualUpdate to keep running.
    /// </summary>
    public IEnumerator CoTryShow()
    {
        TryShow();
        while (Visible) yield return null;
    }
}
