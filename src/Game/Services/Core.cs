namespace Olvane.HyperCasual;

/// <summary>The process-wide services, created once at start-up and never released.</summary>
public static class Core
{
    public static SystemService? systemService { get; set; }
    public static ScalabilityAdWrapper scalabilityAdWrapper { get; set; } = new();
    public static AdUseCase adUseCase { get; set; } = new();
}
