using System.Globalization;

namespace Olvane.Sdk;

/// <summary>
/// How the local stand-ins of the ad, attribution and analytics SDKs behave, read from
/// content/Services/local_sdk.json and adjusted from the command line. Rates are probabilities 0..1,
/// times are real seconds.
/// </summary>
public sealed class LocalSdkSettings
{
    public const string ResourcePath = "Services/local_sdk";

    /// <summary>Share of load requests that fill; the rest fail as "no fill".</summary>
    public float fillRate = 0.9f;
    public float loadLatency = 1.5f;
    /// <summary>Share of shows that fail to display.</summary>
    public float displayFailRate;
    /// <summary>Share of shows that never close by themselves (the game's emergency button must end them).</summary>
    public float hangRate;
    public float interstitialSeconds = 5f;
    public float rewardedSeconds = 10f;
    /// <summary>How long a finished advertisement waits for its close button before it closes itself.</summary>
    public float autoCloseSeconds = 2f;
    public double revenuePerImpression = 0.004;
    public float bannerRefreshSeconds = 30f;
    public float initSeconds = 0.2f;
    public float attributionDelay = 3f;
    public string countryCode = "US";
    public string consentDialogState = "DoesNotApply";
    public bool hasUserConsent = true;
    public bool consentPlatformConfigured = true;
    /// <summary>What the analytics dependency check answers; only "Available" makes analytics usable.</summary>
    public string analyticsStatus = "Available";
    /// <summary>Every load request fails, as with no fill at all.</summary>
    public bool noAds;

    /// <summary>
    /// Applies "fill=0.8,latency=1.5,fail=0.1" (and hang=); throws <see cref="FormatException"/>
    /// naming the bad entry.
    /// </summary>
    public void ApplyOverrides(string overrides)
    {
        foreach (var entry in overrides.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = entry.Split('=', 2, StringSplitOptions.TrimEntries);
            // Read as a double so that a number too large for a float is told the range, not that it is no number.
            if (kv.Length != 2 || !double.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || double.IsNaN(v))
                throw new FormatException($"'{entry}' is not key=number");
            switch (kv[0])
            {
                case "fill": fillRate = Rate(kv[0], v); break;
                case "fail": displayFailRate = Rate(kv[0], v); break;
                case "hang": hangRate = Rate(kv[0], v); break;
                case "latency": loadLatency = v is >= 0 and <= 600 ? (float)v : throw new FormatException("latency must be 0 to 600 seconds"); break;
                default: throw new FormatException($"'{kv[0]}' is not one of fill, latency, fail, hang");
            }
        }
    }

    static float Rate(string key, double v) =>
        v is >= 0 and <= 1 ? (float)v : throw new FormatException($"{key} must be between 0 and 1");
}
