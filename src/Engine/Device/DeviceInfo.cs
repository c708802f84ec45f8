using System.Reflection;

namespace BlobMerge.Engine;

/// <summary>
/// What the game may ask of the machine. Nothing here touches the network: reachability is a setting,
/// and opening an address only logs it unless the window backend is allowed to launch a browser.
/// </summary>
public sealed class DeviceInfo
{
    readonly EngineHost _host;
    int _screenWidth = EngineOptions.DefaultScreenWidth, _screenHeight = EngineOptions.DefaultScreenHeight;

    internal DeviceInfo(EngineHost host, string dataFolder)
    {
        _host = host;
        DataFolder = dataFolder;
        RenderWidth = _screenWidth;
        RenderHeight = _screenHeight;
        Locale = SystemLocale.Name();
        Language = LanguageFromCulture(Locale.Split('.', '@')[0].Replace('_', '-'));
        ApplicationVersion = Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>The physical screen (window) size in pixels; the render size may be smaller.</summary>
    public int ScreenWidth => _screenWidth;
    public int ScreenHeight => _screenHeight;

    public float Dpi { get; set; } = 96f;
    public int RenderWidth { get; private set; }
    public int RenderHeight { get; private set; }
    public bool FullScreen { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public SystemLanguage Language { get; set; }
    /// <summary>The system's locale name as it states it (<c>de_DE.UTF-8</c>); "" when it states none.</summary>
    public string Locale { get; set; }
    public InternetReachability Reachability { get; set; } = InternetReachability.Reachable;
    public string ApplicationVersion { get; set; }
    public string ProductName { get; set; } = "BlobMerge";
    public string EngineVersion { get; } = typeof(DeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    public string DataFolder { get; }

    /// <summary>Dates to store or stamp, from the host's wall clock; durations use the frame clock.</summary>
    public DateTime UtcNow => _host.Options.WallClock.GetUtcNow().UtcDateTime;
    /// <summary>The vibration motor; a desktop records pulses and has no motor unless told otherwise.</summary>
    public IVibrationDevice Vibration { get; set; } = new RecordingVibrationDevice();

    /// <summary>Set by the window backend to launch a browser; by default an address is only logged.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>The application is suspended: on the desktop, its window is minimised or has lost the focus.</summary>
    public bool Suspended { get; private set; }

    /// <summary>Raised on the main thread when <see cref="Suspended"/> changes.</summary>
    public event Action<bool>? SuspendChanged;

    /// <summary>The backend reports suspension; repeated reports of the same state are ignored.</summary>
    public void SetSuspended(bool suspended)
    {
        if (Suspended == suspended) return;
        Suspended = suspended;
        SuspendChanged?.Invoke(suspended);
    }

    /// <summary>The window, set by the window backend; none when headless.</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>The clipboard: the system's with a window, one of the run's own without.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Raised when the render resolution changes, for the backend to resize its targets.</summary>
    public event Action? ResolutionChanged;

    /// <summary>The backend reports the window's size; the render size follows when it was never set smaller.</summary>
    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var followed = RenderWidth == _screenWidth && RenderHeight == _screenHeight;
        _screenWidth = width;
        _screenHeight = height;
        if (followed) SetResolution(width, height, FullScreen);
    }

    /// <summary>Sets the render resolution; sizes below one pixel are raised to one.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        RenderWidth = Math.Max(1, width);
        RenderHeight = Math.Max(1, height);
        FullScreen = fullScreen;
        ResolutionChanged?.Invoke();
    }

    public void OpenUrl(string url)
    {
        _host.Log.Info($"Open address: {url}");
        UrlOpener?.Invoke(url);
    }

    public static SystemLanguage LanguageFromCulture(string name)
    {
        var n = name.ToLowerInvariant();
        if (n.StartsWith("ja", StringComparison.Ordinal)) return SystemLanguage.Japanese;
        if (n is "zh-hans" or "zh-cn" or "zh-sg" || n.StartsWith("zh-hans", StringComparison.Ordinal)) return SystemLanguage.ChineseSimplified;
        if (n is "zh-hant" or "zh-tw" or "zh-hk" or "zh-mo" || n.StartsWith("zh-hant", StringComparison.Ordinal)) return SystemLanguage.ChineseTraditional;
        if (n == "zh") return SystemLanguage.Chinese;
        if (n.StartsWith("en", StringComparison.Ordinal) || n.Length == 0) return SystemLanguage.English;
        return SystemLanguage.Other;
    }
}
