namespace Sorvelle;

/// <summary>
/// Every canvas's draw order, lowest first. Canvases on one layer draw in the order they were enabled, so
/// each overlay that can be on screen with another has a layer of its own.
/// </summary>
public enum UiLayer
{
    /// <summary>The screen's own canvas (board header, level-select path, town overlay): under everything laid over it.</summary>
    Screen = 0,

    /// <summary>The service canvas (no-connection window, prompts, debug menu, frame-time view): over every screen, which it interrupts.</summary>
    Services = 500,

    /// <summary>The pause panel: over the board and what the services show, so Resume is always in reach.</summary>
    Pause = 800,

    /// <summary>The banner strip at the bottom: over the pause panel, which it does not overlap, and under every dialog.</summary>
    Banner = 900,

    /// <summary>The level editor's controls: they take the banner's strip, so they lie over it.</summary>
    EditorControls = 905,

    /// <summary>The review card: its dimmer shades the banner too, as a question over the whole game.</summary>
    Review = 910,

    /// <summary>The level editor's cards (keys, settings, "My levels"): over its controls and the review card.</summary>
    EditorCard = 930,

    /// <summary>"Quit the game?": over the review card, so Escape's question is the one in front.</summary>
    Quit = 950,

    /// <summary>A short line of feedback ("Sound off"): over the dialogs, so a key pressed with one open still shows its answer; it never catches a tap.</summary>
    Notice = 960,

    /// <summary>A full-screen advertisement: it covers the whole game, notices included.</summary>
    Advertisement = 1000,

    /// <summary>The ad network's debugger, a development tool: over the advertisement it inspects.</summary>
    MediationDebugger = 1100,
}
