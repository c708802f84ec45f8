namespace BlobMerge.Engine.UI;

/// <summary>One poll of an input source, taken aside instead of delivered: pointer events, keys (pressed or let go) and gamepad events.</summary>
public sealed record PolledInput(List<PointerInput> Pointers, List<(GameKey Key, bool Down)> Keys, List<PadInput> Pads);
