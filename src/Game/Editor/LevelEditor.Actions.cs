namespace Sorvelle;

public sealed partial class LevelEditor
{
    /// <summary>Plays the level in the game scene; winning it or leaving it comes back here, as it was.</summary>
    public void Play()
    {
        if (_verdicts.verdict is { kind: EditorVerdictKind.Invalid } invalid)
        {
            Say(invalid.text);
            return;
        }
        PlayerLevelPlay.Start(level, EditorSession.SceneName);
    }

    /// <summary>
    /// Writes the level where it belongs, with the verdict it has now as a note: an unfinished level saves
    /// too, only one the loader cannot read does not.
    /// </summary>
    public void Save()
    {
        var v = _verdicts.verdict;
        var note = v.kind == EditorVerdictKind.Searching ? null : v.text;
        var problem = PlayerLevels.Save(_session.savePath, level with { verdict = note });
        Say(problem is null ? EditorTexts.Saved(Path.GetFileName(_session.savePath)) : EditorTexts.NotSaved(problem));
    }

    void OpenList() => MyLevelsPanel.Open(fromEditor: true);

    void Share()
    {
        _host.Device.Clipboard.SetText(ShareCode.Encode(level));
        Say(EditorTexts.Copied);
    }

    /// <summary>A level from a code on the clipboard replaces the one here, as an edit that undo takes back; a bad code changes nothing.</summary>
    void Import()
    {
        var read = ShareCode.Decode(_host.Device.Clipboard.GetText(), level.name);
        if (read.level is not { } imported)
        {
            Say(read.problem!);
            return;
        }
        history.Apply(imported with { name = level.name, verdict = null });
        _session.selection = null;
        Say(EditorTexts.Imported);
    }

    void ShowHelp() => EditorHelpCard.Open();

    void ShowSettings() => EditorSettingsCard.Open(this);

    /// <summary>A change from the settings card: one edit of the level.</summary>
    public void Edit(Func<LevelTemplate, LevelTemplate> change) => history.Apply(change(level));
}
