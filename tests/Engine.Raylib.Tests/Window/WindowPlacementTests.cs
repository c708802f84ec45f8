using System.Numerics;

namespace BlobMerge.Engine.Raylib.Tests.Window;

public class WindowPlacementTests
{
    static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    static readonly MonitorArea Right = new(1920, 0, 1280, 1024);
    static readonly Vector2 Minimum = new(180, 320);

    public static TheoryData<WindowPlacement, WindowPlacement> Cases => new()
    {
        // Fits: kept as it was.
        { new(600, 900, 100, 50, false), new(600, 900, 100, 50, false) },
        // Too large for any monitor: the largest monitor less a margin; the corner stays where it was.
        { new(10000, 10000, 0, 0, false), new(1872, 1032, 0, 0, false) },
        // Off every screen: no position, so the window manager places it.
        { new(600, 900, 50000, 50000, false), new(600, 900, null, null, false) },
        { new(600, 900, -4000, 200, true), new(600, 900, null, null, true) },
        // On the second monitor but hanging off its edge: pulled back onto it.
        { new(600, 900, 3100, 500, false), new(600, 900, 2600, 124, false) },
        // Below the minimum: raised to it.
        { new(10, 10, 100, 100, false), new(180, 320, 100, 100, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_placement_is_fitted_to_the_monitors_of_today(WindowPlacement saved, WindowPlacement expected) =>
        Assert.Equal(expected, saved.FitTo([Left, Right], Minimum));

    [Fact]
    public void Without_monitors_only_the_minimum_applies() =>
        Assert.Equal(new WindowPlacement(10000, 10000, null, null, false), new WindowPlacement(10000, 10000, 5, 5, false).FitTo([], Minimum));

    [Fact]
    public void A_placement_survives_the_preferences_store()
    {
        using var t = new TestHost();
        Assert.Null(WindowPlacement.Load(t.Host.Prefs));
        var placement = new WindowPlacement(700, 900, -20, 35, true);
        placement.Store(t.Host.Prefs);
        t.Host.Prefs.Save();

        var reopened = new PreferencesStore(t.DataFolder, t.Host.Log);
        Assert.Equal(placement, WindowPlacement.Load(reopened));
    }
}
