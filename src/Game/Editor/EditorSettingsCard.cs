/*
 * Builds the settings card from a list of rows worked out from the current level, each pairing a
 * label and a shown value with a function that takes a level and a step of −1 or +1 and returns
 * the changed level. Open lays the rows out and wires their buttons. A press passes the row's
 * function to the editor, closes the card and opens a new one, so rows that depend on the kind are
 * worked out afresh. Only the index of the pressed button is carried over, to put the focus back
 * on it.
 */
using System.Globalization;
using System.Numerics;

namespace Sorvelle;

/// <summary>
/// The level's kind and settings, a row each with − and +: the kind, the merge rule, the palette; the
/// target of a designed level; the codes, goals and moves of a code-number level; the bubble amount and
/// spawn box of levels that spawn. Each press is one edit; the card is drawn again to show it.
/// </summary>
public static class EditorSettingsCard
{
    const float RowHeight = 84;
    static readonly string[] Palettes = ["Palettes/Classic", "Palettes/Cool", "Palettes/Warm"];
    static readonly LevelKind[] Kinds = [LevelKind.Designed, LevelKind.CodeNumber, LevelKind.Free];

    /// <summary>
    /// Step gets the level as it is at the press, not the one the row was drawn from.
    /// </summary>
    sealed record Row(string Label, string Value, Func<LevelTemplate, int, LevelTemplate> Step);

    public static EditorCard Open(LevelEditor editor, int focus = 0)
    {
        var rows = Rows(editor.session.level);
        var card = EditorCard.Create("EditorSettingsCard", new Vector2(1000, 400 + rows.Count * RowHeight), EditorTexts.Get("settings_title"));
        // Rows are stacked downwards around the card's middle: five rows give 5 × 84 / 2 − 60 =
        // 150 for the first and −186 for the last, with the close button at −320.
        var top = rows.Count * RowHeight / 2 - 60;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var y = top - i * RowHeight;
            card.AddText(row.Label, new Vector2(400, RowHeight), new Vector2(-240, y), 38);
            card.AddText(row.Value, new Vector2(240, RowHeight), new Vector2(160, y), 38, BlobMerge.Engine.UI.TextAnchor.MiddleCenter);
            // The loop's i is one variable shared by the handlers and has moved on by the time of
            // a press, so each row needs its own copy.
            var index = i;
            foreach (var (label, step, x) in new[] { ("-", -1, 0f), ("+", 1, 320f) })
                card.AddButton(label, new Vector2(96, 70), new Vector2(x, y), DialogKit.Secondary, () =>
                {
                    editor.Edit(t => row.Step(t, step));
                    card.Close();
                    Open(editor, 2 * index + (step > 0 ? 1 : 0));
                });
        }
        card.AddButton(EditorTexts.Close, new Vector2(300, 100), new Vector2(0, -rows.Count * RowHeight / 2 - 110), DialogKit.Primary, card.Close);
        // The index counts two buttons a row, minus first, so + on the fourth row is 7. The kind
        // and colours rows change only what comes below them, so the index still names the button
        // pressed.
        if (focus < card.modal.Buttons.Count) card.modal.Focus(card.modal.Buttons[focus]);
        return card;
    }

    static string S(string key) => EditorTexts.Get("setting." + key);

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    static List<Row> Rows(LevelTemplate t)
    {
        // Adding the array's length before the remainder keeps the index from going negative: − on
        // the first of three gives (0 − 1 + 3) % 3 = 2, the last. A palette not in the list has
        // index −1, so + leads to the first. The merge rule has two values, and either button
        // swaps them.
        var rows = new List<Row>
        {
            new(S("kind"), S(t.kind switch { LevelKind.CodeNumber => "kind.code_number", LevelKind.Designed => "kind.designed", _ => "kind.free" }),
                (l, s) => LevelEdits.SetKind(l, Kinds[(Array.IndexOf(Kinds, l.kind) + s + Kinds.Length) % Kinds.Length])),
            new(S("merging"), S(t.mergeType == LevelMergeType.PlusOne ? "merging.plus_one" : "merging.normal"),
                (l, _) => l with { mergeType = l.mergeType == LevelMergeType.PlusOne ? LevelMergeType.Normal : LevelMergeType.PlusOne }),
            new(S("palette"), (t.palette ?? PlayerLevels.DefaultPalette).Replace("Palettes/", "", StringComparison.Ordinal),
                (l, s) => l with { palette = Palettes[(Array.IndexOf(Palettes, l.palette ?? PlayerLevels.DefaultPalette) + s + Palettes.Length) % Palettes.Length] }),
        };
        switch (t.kind)
        {
            case LevelKind.Designed:
                // Values as the board shows them on its bubbles (the header's goal too).
                rows.Add(new(S("target"), DisplayTextCache.Get(t.targetMergeValue), (l, s) => l with { targetMergeValue = Math.Clamp(l.targetMergeValue + s, 2, LevelTemplateLoader.MaxMergeValue) }));
                break;
            case LevelKind.CodeNumber:
                rows.Add(new(S("colours"), N(t.codes), (l, s) => LevelEdits.SetCodes(l, l.codes + s)));
                // At most five goal rows are drawn, however many codes the level has. Codes count
                // from 0 but are shown from 1.
                for (var code = 0; code < Math.Min(t.codes, 5); code++)
                {
                    var c = code;
                    var goal = t.goals.FirstOrDefault(g => g.code == c)?.value ?? 0;
                    rows.Add(new(EditorTexts.Format("setting.goal", c + 1), goal == 0 ? S("goal.none") : DisplayTextCache.Get(goal), (l, s) => LevelEdits.SetGoal(l, c, goal + s)));
                }
                // Zero stands for no limit, so − at one move makes the level unlimited and a
                // further − leaves it so.
                rows.Add(new(S("moves"), t.moves <= 0 ? S("moves.unlimited") : N(t.moves), (l, s) => l with { moves = Math.Max(0, l.moves + s) }));
                break;
        }
        if (t.kind != LevelKind.Designed)
        {
            rows.Add(new(S("spawned"), N(t.ballAmount), (l, s) => l with { ballAmount = Math.Clamp(l.ballAmount + 5 * s, 0, LevelTemplateLoader.MaxBallAmount) }));
            // Without a spawn box the row shows 0 but steps from a size of 1 × 1, so the first +
            // on the width asks for 2 × 1.
            rows.Add(new(S("spawn_width"), N((int)(t.spawnBox?.size.X ?? 0)), (l, s) => LevelEdits.SetSpawnSize(l, (l.spawnBox?.size ?? Vector2.One) + new Vector2(s, 0))));
            rows.Add(new(S("spawn_height"), N((int)(t.spawnBox?.size.Y ?? 0)), (l, s) => LevelEdits.SetSpawnSize(l, (l.spawnBox?.size ?? Vector2.One) + new Vector2(0, s))));
        }
        // One wall of the V floor is enough to show it as on. Then + leaves the level as it is,
        // while − takes out whichever of its walls are there.
        rows.Add(new(S("v_floor"), S(t.walls.Any(w => LevelEdits.VFloor.Contains(w)) ? "on" : "off"),
            (l, s) => s > 0 && !l.walls.Any(w => LevelEdits.VFloor.Contains(w)) ? LevelEdits.AddVFloor(l)
                : s < 0 ? l with { walls = l.walls.Where(w => !LevelEdits.VFloor.Contains(w)).ToList() } : l));
        return rows;
    }
}
