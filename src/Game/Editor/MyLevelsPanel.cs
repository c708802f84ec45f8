/*
 * Builds the panel as a card that is thrown away and rebuilt rather than updated. Open lists the
 * saved names, reads only the levels of the shown page and lays out one row for each. Each button
 * that leads elsewhere closes the card first, then starts play, enters the editor or calls Open
 * again with another page.
 */
using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// "My levels": the levels saved under levels/ in the data folder, a page at a time, each with the verdict
/// it was saved with, to play (no stars, no level progress) or to edit; and a new level.
/// </summary>
public static class MyLevelsPanel
{
    /// <summary>
    /// Also fixes the card's height, so the card keeps its size on a page with fewer rows.
    /// </summary>
    const int PerPage = 6;
    const float RowHeight = 120;

    /// <summary>The level-select screen's button that opens the panel.</summary>
    public static GameKit.Scripts.Views.Ui.ButtonView BuildButton(RectTransform parent)
    {
        var button = DialogKit.PillButton("MyLevelsButton", parent, EditorTexts.MyLevels, DialogKit.Secondary, new Vector2(270, 110), Vector2.Zero);
        if (button.Transform.Find("Label")?.GameObject.GetComponent<BlobMerge.Engine.UI.Text>() is { } label) label.FontSize = 44;
        // The view's button and image are set before Initialize attaches the click action.
        var view = button.GameObject.AddComponent(new GameKit.Scripts.Views.Ui.ButtonView
        {
            _button = button,
            _image = button.GameObject.GetComponent<BlobMerge.Engine.UI.Image>(),
        });
        view.Initialize(() => Open(fromEditor: false));
        return view;
    }

    public static EditorCard Open(bool fromEditor, int page = 0)
    {
        var host = EngineHost.Current;
        var names = PlayerLevels.List(host);
        // Rounds up: 13 levels give (13 + 5) / 6 = 3 pages. An empty list still counts as one
        // page.
        var pages = Math.Max(1, (names.Count + PerPage - 1) / PerPage);
        // Lets the arrows pass page − 1 or page + 1 unchecked; past either end the same page opens
        // again.
        page = Math.Clamp(page, 0, pages - 1);
        var shown = names.Skip(page * PerPage).Take(PerPage).ToList();
        var card = EditorCard.Create("MyLevelsPanel", new Vector2(1000, 420 + PerPage * RowHeight), EditorTexts.MyLevels);
        // Centre of the first row: 6 × 120 / 2 − 10 = 350. Rows step down by 120, so the sixth is
        // at −250.
        var top = PerPage * RowHeight / 2 - 10;
        if (shown.Count == 0) card.AddText(EditorTexts.NoLevels, new Vector2(880, RowHeight), new Vector2(0, top), 40, BlobMerge.Engine.UI.TextAnchor.MiddleCenter);
        for (var i = 0; i < shown.Count; i++)
        {
            var path = PlayerLevels.PathOf(host, shown[i]);
            var read = PlayerLevels.Read(path);
            var y = top - i * RowHeight;
            card.AddText(shown[i], new Vector2(480, 60), new Vector2(-210, y + 20), 40);
            // A level that could not be read shows its problem where the verdict would be.
            card.AddText(read.level?.verdict ?? read.problem ?? "", new Vector2(480, 50), new Vector2(-210, y - 30), 28);
            // Play needs a loaded level, so an unreadable file gets only the Edit button, which
            // passes on the path.
            if (read.level is { } level)
                card.AddButton(EditorTexts.Play, new Vector2(170, 84), new Vector2(150, y), DialogKit.Primary, () =>
                {
                    card.Close();
                    // Leaving the level leads back to the scene the panel was opened from.
                    PlayerLevelPlay.Start(level, fromEditor ? EditorSession.SceneName : GameScene.LevelSelectSceneName);
                });
            card.AddButton(EditorTexts.Edit, new Vector2(170, 84), new Vector2(340, y), DialogKit.Secondary, () =>
            {
                card.Close();
                EditorSession.Enter(host, path);
            });
        }
        var bottom = -PerPage * RowHeight / 2 - 100;
        if (pages > 1)
        {
            card.AddButton("<", new Vector2(110, 90), new Vector2(-430 + 55, bottom), DialogKit.Secondary, () => { card.Close(); Open(fromEditor, page - 1); });
            card.AddButton(">", new Vector2(110, 90), new Vector2(430 - 55, bottom), DialogKit.Secondary, () => { card.Close(); Open(fromEditor, page + 1); });
        }
        card.AddButton(EditorTexts.NewLevel, new Vector2(300, 100), new Vector2(-160, bottom), DialogKit.Primary, () =>
        {
            card.Close();
            // A null path, unlike Edit's, means there is no saved file to open.
            EditorSession.Enter(host, null);
        });
        card.AddButton(EditorTexts.Close, new Vector2(240, 100), new Vector2(150, bottom), DialogKit.Secondary, card.Close);
        return card;
    }
}
