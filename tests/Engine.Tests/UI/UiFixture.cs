using System.Numerics;
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

/// <summary>A headless host (540 × 960 pixels) with one scaled canvas (reference 1080 × 1920) and pointer helpers.</summary>
sealed class UiFixture : IDisposable
{
    readonly TestHost _test = new();

    public UiFixture()
    {
        var go = GameObject.CreateUi("Canvas");
        go.AddComponent<CanvasScaler>();
        Canvas = go.AddComponent<Canvas>();
        Ui = UiSystem.For(Host);
    }

    public EngineHost Host => _test.Host;
    public TestHost Test => _test;
    public Canvas Canvas { get; }
    public UiSystem Ui { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>A rect in canvas units centred at a point of the canvas (canvas units, origin bottom-left).</summary>
    public static void Place(Component c, Vector2 center, Vector2 size)
    {
        var rt = c.GameObject.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
    }

    public void Send(PointerAction action, Vector2 screen, int pointer = 0, Vector2 scroll = default)
    {
        Ui.Enqueue(new PointerInput(action, pointer, screen, scroll));
        _test.Step();
    }

    public void Tap(Vector2 screen)
    {
        Send(PointerAction.Down, screen);
        Send(PointerAction.Up, screen);
    }

    /// <summary>Press at <paramref name="from"/>, move in steps to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true, int pointer = 0)
    {
        Send(PointerAction.Down, from, pointer);
        for (var i = 1; i <= steps; i++) Send(PointerAction.Move, Vector2.Lerp(from, to, i / (float)steps), pointer);
        if (release) Send(PointerAction.Up, to, pointer);
    }

    public void Dispose() => _test.Dispose();
}
