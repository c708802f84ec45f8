using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Olvane;

/// <summary>
/// Turns the screen into an invisible 3 × 3 keypad (bottom row 1 2 3, top row 7 8 9) and runs
/// <see cref="onMatch"/> when the last presses spell <see cref="password"/>. It watches every pointer
/// without ever catching one, so the game below sees the same taps.
/// </summary>
public sealed class HiddenCommand : Component
{
    const string Disabled = "         ";

    /// <summary>Digits 1 to 9; empty disables the command.</summary>
    public string password = "";
    public Action? onMatch;
    string word = "";
    bool down;
    UiSystem? _ui;

    public Action? OnMatch { get => onMatch; set => onMatch = value; }

    /// <summary>The last presses, as many as the password has digits.</summary>
    public string Word => word;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(password)) password = Disabled;
        word = new string(' ', password.Length);
    }

    protected override void OnEnable()
    {
        _ui = UiSystem.For(EngineHost.Current);
        _ui.PointerObserved += Observe;
    }

    protected override void OnDisable()
    {
        if (_ui is not null) _ui.PointerObserved -= Observe;
        _ui = null;
    }

    void Observe(PointerEventData pointer) => Notify(pointer.IsPressed && pointer.EligibleForClick, pointer.Position);

    /// <summary>One pointer notification: a press that was not held at the previous one types a digit.</summary>
    public void Notify(bool pressed, System.Numerics.Vector2 screenPosition)
    {
        if (pressed && !down) Type(screenPosition);
        down = pressed;
    }

    void Type(System.Numerics.Vector2 screenPosition)
    {
        var device = EngineHost.Current.Device;
        float width = device.RenderWidth, height = device.RenderHeight;
        if (width <= 0 || height <= 0 || password.Length == 0) return;
        // Screen points count from the bottom-left, as the keypad's rows do.
        var column = (int)MathF.Floor(screenPosition.X * 3f / width);
        var row = (int)MathF.Floor(screenPosition.Y * 3f / height);
        if (column is < 0 or > 2 || row is < 0 or > 2) return;
        word = word[1..] + (char)('1' + column + 3 * row);
        if (word == password) onMatch?.Invoke();
    }
}
