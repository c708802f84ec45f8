namespace Sorvelle;

/// <summary>One level of a bundle: which template to build and which palette to colour it with.</summary>
public sealed class LevelModel : IMemoSerializable
{
    public const string TemplateDirPath = "Levels";

    readonly string _templateName;
    readonly ColorModel _colorModel;
    byte[] _textBytesForEditorMemo = [];

    public LevelModel(string templateName, ColorModel colorModel)
    {
        _templateName = templateName;
        _colorModel = colorModel;
    }

    public IMemoSerializable.MessageType messageType { get; set; }

    public byte[] TextBytesForEditorMemo
    {
        get => _textBytesForEditorMemo;
        set => _textBytesForEditorMemo = value ?? [];
    }

    public string templateName => _templateName;
    public ColorModel colorModel => _colorModel;

    /// <summary>The template's resource path: "Levels/" and the template name.</summary>
    public string templatePath => TemplateDirPath + "/" + _templateName;
}
