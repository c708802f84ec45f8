/*
 * Builds a modal card from LevelEditor.Shortcuts, one row per entry, and sizes and places
 * everything by the row count, so a new shortcut needs only its entry and a "help." text.
 */
using System.Numerics;

namespace Sorvelle;

/// <summary>The editor's keys, each with what it does.</summary>
public static class EditorHelpCard
{
    const float RowHeight = 54;

    public static EditorCard Open()
    {
        var rows = LevelEditor.Shortcuts;
        var card = EditorCard.Create("EditorHelpCard", new Vector2(1040, 360 + rows.Length * RowHeight), EditorTexts.Get("keys_title"));
        // Centre of the first row: 10 rows give 540 / 2 - 30 = 240, and the last lands at 240 - 9
        // * 54 = -246, about even around zero.
        var top = (rows.Length * RowHeight) / 2 - 30;
        for (var i = 0; i < rows.Length; i++)
        {
            var y = top - i * RowHeight;
            card.AddText(rows[i].Keys, new Vector2(330, RowHeight), new Vector2(-335, y), 33, BlobMerge.Engine.UI.TextAnchor.MiddleRight);
            card.AddText(EditorTexts.Get("help." + rows[i].Does), new Vector2(660, RowHeight), new Vector2(175, y), 33);
        }
        card.AddText(EditorTexts.Get("keys_kept"), new Vector2(960, RowHeight), new Vector2(0, top - rows.Length * RowHeight - 6), 30, BlobMerge.Engine.UI.TextAnchor.MiddleCenter);
        card.AddButton(EditorTexts.Close, new Vector2(300, 100), new Vector2(0, -(rows.Length * RowHeight) / 2 - 130), DialogKit.Primary, card.Close);
        return card;
    }
}
