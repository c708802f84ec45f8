using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// Keeps a label's text in the player's language: it makes the text again whenever the language has
/// switched since it was last made, including while the label was hidden. Added by <see cref="LocalizedTextExtensions.Localize(Text, string)"/>.
/// </summary>
public sealed class LocalizedText : Component
{
    Text? _text;
    Func<string>? _make;
    Strings? _strings;
    int _revision = -1;

    Strings Texts => _strings ??= Strings.For(EngineHost.Current);

    internal void Show(Text text, Func<string> make)
    {
        _text = text;
        _make = make;
        Apply();
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (_make is not null && _revision != Texts.Revision) Apply();
    }

    void Apply()
    {
        if (_text is null || _make is null) return;
        _revision = Texts.Revision;
        _text.Content = _make();
    }
}

public static class LocalizedTextExtensions
{
    /// <summary>Shows the text of <paramref name="key"/>, and again in the new language after each switch.</summary>
    public static Text Localize(this Text text, string key) => text.Localize(() => Strings.Get(key));

    /// <summary>
    /// Shows what <paramref name="make"/> gives (from <see cref="Strings"/>), and makes it again after each
    /// switch of language. The label fits its rect (shrinks, then wraps), since a translation may run longer.
    /// </summary>
    public static Text Localize(this Text text, Func<string> make)
    {
        if (text.MinFontScale <= 0) text.FitInRect();
        var localized = text.GameObject.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>();
        localized.Show(text, make);
        return text;
    }
}
