using System.Collections;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace Olvane;

/// <summary>
/// A small window saying that data cannot be loaded, shown when the device has been offline longer than a
/// tolerance and closing by itself when the connection returns.
/// </summary>
public sealed class NoConnectionWindow : Component
{
    public const string TemplatePath = "Olvane/Prefabs/NoConnectionWindow";
    const float HiddenBelow = 1f / 512f;

    public Image blackScreen = null!;
    public Image icon = null!;
    public Transform frameTransform = null!;
    public Text text = null!;
    float animGoal;
    float animCurrent;
    float disconnection;
    float torrelanceSeconds = float.MaxValue;

    public bool Visible => frameTransform.GameObject.ActiveSelf;

    /// <summary>Seconds offline so far.</summary>
    public float Disconnection => disconnection;

    static bool Online => EngineHost.Current.Device.Reachability != InternetReachability.NotReachable;

    /// <summary>Copies the window's template under <paramref name="parent"/>; null (logged) when there is none.</summary>
    public static NoConnectionWindow? Instantiate(Transform parent)
    {
        if (Resources.Load<Prefab<NoConnectionWindow>>(TemplatePath) is { } template) return template.Instantiate(parent);
        EngineHost.Current.Log.Error("Missing template: " + TemplatePath);
        return null;
    }

    public void ManualStart(float torrelanceSeconds)
    {
        animCurrent = 0f;
        this.torrelanceSeconds = torrelanceSeconds;
        ApplyAnimation();
    }

    public void ManualUpdate(float deltaTime)
    {
        // Unscaled and clamped: the window must open and close while the game is frozen, and a long frame
        // must not overshoot the animation.
        animCurrent += (animGoal - animCurrent) * Math.Min(1f, Time.UnscaledDeltaTime * 16f);
        ApplyAnimation();
        if (Online)
        {
            disconnection = 0f;
            animGoal = 0f;
        }
        else disconnection += deltaTime;
    }

    public bool TryShow()
    {
        if (Online) return false;
        EngineHost.Current.Log.Info(FormattableString.Invariant($"CheckConnection : {disconnection} <> {torrelanceSeconds}"));
        if (disconnection <= torrelanceSeconds) return false;
        Show();
        return true;
    }

    public void Show()
    {
        blackScreen.Enabled = true;
        frameTransform.GameObject.SetActive(true);
        animGoal = 1f;
        text.Content = Message(EngineHost.Current.Device.Language);
        EngineHost.Current.Log.Info("No connection window shown");
    }

    public void Hide() => animGoal = 0f;

    /// <summary>Shows the window when the device has been offline too long, and waits until it has closed again.</summary>
    public IEnumerator CoTryShow()
    {
        TryShow();
        while (Visible) yield return null;
    }

    public static string Message(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "读取数据失败\n请检查您的网络连接状态",
        SystemLanguage.Japanese => "データを読み込めません\n接続を確認してください",
        _ => "Can't load data\nCheck your connection",
    };

    void ApplyAnimation()
    {
        blackScreen.Color = new Color(0, 0, 0, animCurrent * 0.5f);
        frameTransform.LocalScale = new Vector3(0.75f * animCurrent, 0.75f * animCurrent, 1f);
        var pulse = 0.2f * (MathF.Sin(MathF.PI * (float)Time.UnscaledTime) + 1f);
        icon.Color = new Color(pulse, 0f, 0f, 1f);
        if (animGoal == 0f && animCurrent < HiddenBelow)
        {
            blackScreen.Enabled = false;
            frameTransform.GameObject.SetActive(false);
        }
    }

    /// <summary>Reads an optional number at <paramref name="start"/>: skips to the first digit, takes the digits, and steps over the one character after them.</summary>
    /// <returns>How many characters were scanned.</returns>
    public static int ExtractNumber(out int? number, string text, int start)
    {
        number = null;
        var i = Math.Max(0, start);
        while (i < text.Length && !char.IsAsciiDigit(text[i])) i++;
        long value = 0;
        var any = false;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            // Saturate rather than wrap: a long run of digits is not a version anyone ships.
            value = Math.Min(int.MaxValue, value * 10 + (text[i] - '0'));
            any = true;
            i++;
        }
        if (any)
        {
            number = (int)value;
            if (i < text.Length) i++;
        }
        return i - Math.Max(0, start);
    }

    public static void ExtractVersionNumber(out int? major, out int? minor, out int? patch, string text)
    {
        var a = ExtractNumber(out major, text, 0);
        var b = ExtractNumber(out minor, text, a);
        ExtractNumber(out patch, text, a + b);
    }

    /// <summary>The window's tree: a veil over the whole screen and a small card with the icon and the message.</summary>
    public static readonly Prefab<NoConnectionWindow> Template = new("NoConnectionWindow", parent =>
    {
        var root = UiBuild.Rect("NoConnectionWindow", parent!);
        root.Stretch();
        var window = root.GameObject.AddComponent<NoConnectionWindow>();
        window.blackScreen = DialogKit.Dimmer("BlackScreen", root, 0f);
        var frame = DialogKit.CardPanel("Frame", root, new Vector2(900, 620));
        window.frameTransform = frame;
        window.icon = UiBuild.Icon("Icon", frame, IconArt.NoConnection, new Vector2(200, 200));
        window.icon.RectTransform.AnchoredPosition = new Vector2(0, 130);
        window.text = DialogKit.Body(frame, Message(SystemLanguage.English), -110f, 240f);
        window.blackScreen.Enabled = false;
        // Nothing to press: while it shows, keys reach nothing at all.
        frame.GameObject.AddComponent<ModalPanel>();
        frame.GameObject.SetActive(false);
        return window;
    });
}
