using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Olvane.HyperCasual;
using Sorvelle;

namespace BlobMerge.Game.Tests.Town;

/// <summary>
/// The real town scene, headless: the game installed on a test host, progress prepared, the town
/// loaded and started. Presses go through the UI pointer path at the buttons' screen positions.
/// </summary>
public sealed class TownFixture : IDisposable
{
    /// <param name="prepare">Changes the progress before the town loads.</param>
    /// <param name="buildings">Replaces the shipped building table for this run.</param>
    /// <param name="dataFolder">Where progress is kept; a fresh temporary folder by default.</param>
    public TownFixture(Action<GameData>? prepare = null, BuildingScriptObject[]? buildings = null, string? dataFolder = null)
    {
        Test = new TestHost(1, dataFolder);
        if (buildings is not null) Host.Resources.Register(ABTest.defaultBuildingTableName, new BuildingTable { buildings = buildings });
        GameSetup.Install(Host);
        Ads = new LocalRewardedAds { LoadSeconds = 0.2f, WatchSeconds = 0.2f };
        RewardedAds.Current = Ads;
        var service = new GameObject("SystemService");
        service.DontDestroyOnLoad();
        Core.systemService = service.AddComponent<SystemService>();
        var data = Common.gameData;
        data.savedLevelIndex = 10;
        prepare?.Invoke(data);
        Common.Save();
        Host.Scenes.LoadScene(MyTownSceneBuilder.Name);
        Test.Step();
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public LocalRewardedAds Ads { get; }
    public CartoonTownController Town => Host.Scenes.FindObjectOfType<CartoonTownController>()!;
    public Camera Camera => Camera.Main!;
    public BuildingGroup Group(int id) => Town.groups.Single(g => g.buildingId == id);
    public InvestButton Button(int id) => Group(id).investButton ?? throw new InvalidOperationException($"building {id} has no invest button");
    public IEnumerable<string> Lines(string prefix) => Test.Messages.Select(m => m.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal));

    public static BuildingScriptObject Building(int rank, int need, string? name = null) =>
        new() { unlockByRank = rank, needStarQuantity = need, buildingName = name ?? $"B{rank}-{need}" };

    public void Step(int frames = 1) => Test.Step(frames);

    public void Seconds(float seconds) => Test.Step((int)MathF.Round(seconds / TestHost.FrameTime));

    public static Vector2 CentreOf(Component c)
    {
        var p = c.GameObject.RectTransform.WorldCenter;
        return new Vector2(p.X, p.Y);
    }

    public void Tap(Component c) => UiSystem.For(Host).EnqueueTap(CentreOf(c));

    public void Press(Component c) => UiSystem.For(Host).Enqueue(new PointerInput(PointerAction.Down, 0, CentreOf(c)));

    public void Release(Component c) => UiSystem.For(Host).Enqueue(new PointerInput(PointerAction.Up, 0, CentreOf(c)));

    public void Dispose() => Test.Dispose();
}
