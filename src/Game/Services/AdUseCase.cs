using System.Collections;
using System.Globalization;
using BlobMerge.Engine;
using Olvane.HyperCasual;

/// <summary>
/// Interstitial pacing: a request after a level passes on to the system service only when the interval
/// has gone by since the last passed one. The timer runs on scaled time and only while no interstitial
/// of this pacing plays.
/// </summary>
public sealed class AdUseCase(SystemService systemService)
{
    float _interstitialTimer;
    float _interstitialInterval;
    bool _isPlayingInterstitial;

    public float interstitialTimer => _interstitialTimer;
    public bool isPlayingInterstitial => _isPlayingInterstitial;

    public void ManualUpdate(float deltaTime)
    {
        if (!_isPlayingInterstitial) _interstitialTimer += deltaTime;
    }

    public void SetInterstitialInterval(float interval) => _interstitialInterval = interval;

    public IEnumerator CoPlayInterstitial()
    {
        Log.Info("広告:" + _interstitialInterval.ToString(CultureInfo.InvariantCulture) + ":" + _interstitialTimer.ToString(CultureInfo.InvariantCulture));
        if (_interstitialInterval > _interstitialTimer) yield break;
        _interstitialTimer = 0;
        _isPlayingInterstitial = true;
        yield return systemService.CoShowInterstitial();
        _isPlayingInterstitial = false;
    }
}
