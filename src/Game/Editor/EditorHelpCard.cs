using System.Numerics;

namespace Sorvelle;

/// <summary>The editor's keys, each with what it does.</summary>
public static class EditorHelpCard
{
    const float RowHeight = 56;

    public static EditorCard Open()
    {
        var rows = LevelEditor.Shortcuts;
        var card = EditorCard.Create("EditorHelpCard", new Vector2(1000, 330 + rows.Length * RowHeight), EditorTexts.Get("keys_title"));
        var top = (rows.Length * RowHeight) / 2 - 10;
        for (var i = 0; i < rows.Length; i++)
        {
            var y = top - i * RowHeight;
            card.AddText(rows[i].Keys, new Vector2(300, RowHeight), new Vector2(-300, y), 36, BlobMerge.Engine.UI.TextAnchor.MiddleRight);
            card.AddText(EditorTexts.Get("help." + rows[i].Does), new Vector2(620, RowHeight), new Vector2(180, y), 36);
        }
        card.AddText(EditorTexts.Get("keys_kept"), new Vector2(900, RowHeight), new Vector2(0, top - rows.Length * RowHeight), 30, BlobMerge.Engine.UI.TextAnchor.MiddleCenter);
        card.AddButton(EditorTexts.Close, new Vector2(300, 100), new Vector2(0, -(rows.Length * RowHeight) / 2 - 110), DialogKit.Primary, card.Close);
        return card;
    }
}
