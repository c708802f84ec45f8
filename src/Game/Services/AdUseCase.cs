using System.Collections;

namespace Olvane.HyperCasual;

/// <summary>Interstitial pacing: decides whether an interstitial may be shown now. No advertisement exists yet.</summary>
public sealed class AdUseCase
{
    public IEnumerator CoPlayInterstitial()
    {
        yield break;
    }
}

/// <summary>Attribution and engagement reporting around levels.</summary>
public sealed class ScalabilityAdWrapper
{
    public void OnLevelStart() { }
}

/// <summary>The analytics events the game sends.</summary>
public static class AnalyticsWrapper
{
    public static void SendEvent(string name, string parameter, double value) { }
}
