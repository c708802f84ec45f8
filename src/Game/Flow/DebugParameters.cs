using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Scene-wide settings of the main scene: chiefly how merge values are rendered as text.
/// The last scene's parameters stay on the host after the scene is gone.
/// </summary>
public sealed class DebugParameters
{
    public enum DisplayType
    {
        指数 = 0,
        足算 = 1,
        単位 = 2,
        純粋な足し算 = 3,
        アルファベット = 4,
    }

    /// <summary>The host's parameters: the defaults until a scene sets its own.</summary>
    public static DebugParameters instance => EngineHost.Running?.Services.GetOrInstall(() => new DebugParameters()) ?? new();

    public bool インステ広告をオフにする;
    public DisplayType 表示形式 = DisplayType.指数;
    public ulong 単位表示の切替桁 = 13;

    public bool disableAd => インステ広告をオフにする;
    public DisplayType displayType => 表示形式;
    public ulong exponentSwitchedToBinaryPrefixDisplay => 単位表示の切替桁;

    public void SetAsGlobal() => EngineHost.Current.Services.Replace(this);
}
