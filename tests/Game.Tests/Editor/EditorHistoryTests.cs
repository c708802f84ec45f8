/*
 * Checks the editor's undo history together with the level edits it stores. LevelEdits returns a
 * new template for an edit, and EditorHistory takes it through Apply as a new step or through
 * Amend as a change to the current one. States are mostly compared as written text, so a
 * difference in what would be saved shows up. A scripted session walks back and forth over its
 * whole history, and smaller tests cover dropped redo states, drags and ropes.
 */
using System.Numerics;
using Sorvelle;

namespace BlobMerge.Game.Tests.Editor;

public sealed class EditorHistoryTests
{
    /// <summary>
    /// The written form stands in for the level, so lists inside a template are compared by content
    /// and a failure prints readable text.
    /// </summary>
    static string Text(LevelTemplate t) => LevelTemplateWriter.Write(t);

    /// <summary>A scripted session: every kind of edit, each state kept to compare with after undo and redo.</summary>
    static List<Func<LevelTemplate, LevelTemplate>> Script() =>
    [
        t => LevelEdits.AddBubble(t, new Vector2(-0.5f, 0.5f), 1, null),
        t => LevelEdits.AddBubble(t, new Vector2(0.5f, 0.5f), 1, null),
        t => LevelEdits.Move(t, EditorItem.Bubble(1), new Vector2(1, 0.5f)),
        t => LevelEdits.SetValue(t, EditorItem.Bubble(0), 3),
        t => LevelEdits.AddVFloor(t),
        t => LevelEdits.AddWall(t, new Vector2(-4, 6), new Vector2(-1, 5)),
        t => LevelEdits.Move(t, EditorItem.Wall(2, WallPart.To), new Vector2(0, 4)),
        t => LevelEdits.AddPin(t, new Vector2(2, 8), 2, null),
        t => LevelEdits.ToggleRope(t, EditorItem.Bubble(0)),
        t => LevelEdits.Duplicate(t, EditorItem.Pin(0)).Level,
        t => LevelEdits.Delete(t, EditorItem.Wall(0)),
        t => LevelEdits.SetKind(t, LevelKind.CodeNumber),
        t => LevelEdits.CycleCode(t, EditorItem.Bubble(0)),
        t => LevelEdits.SetGoal(t, 1, 5),
        t => LevelEdits.Delete(t, EditorItem.Pin(1)),
        t => LevelEdits.SetKind(t, LevelKind.Free),
    ];

    [Fact]
    public void Undo_and_redo_over_a_scripted_session_return_to_every_earlier_state()
    {
        var history = new EditorHistory(LevelEdits.Empty("My_script", PlayerLevels.DefaultPalette));
        var states = new List<string> { Text(history.current) };
        // The edits run in order against the current state because their indices rely on earlier
        // ones: Pin(1) can be deleted only after Pin(0) was duplicated, and once the first bubble
        // hangs on a rope, Bubble(0) means the next one.
        foreach (var edit in Script())
        {
            // Apply returns false for an edit that changes nothing. Such a step would leave the
            // states list one ahead of the history and spoil the comparisons below.
            Assert.True(history.Apply(edit(history.current)), $"edit {states.Count} changed nothing");
            states.Add(Text(history.current));
        }

        // The last state is the current one, so undo starts at the one before it: 16 edits give 17
        // states, and the loop runs from 15 down to 0.
        for (var i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(history.Undo());
            Assert.Equal(states[i], Text(history.current));
        }
        Assert.False(history.Undo());
        for (var i = 1; i < states.Count; i++)
        {
            Assert.True(history.Redo());
            Assert.Equal(states[i], Text(history.current));
        }
        Assert.False(history.Redo());
    }

    [Fact]
    public void An_edit_after_undo_drops_the_undone_states_and_an_edit_that_changes_nothing_is_no_step()
    {
        var history = new EditorHistory(LevelEdits.Empty("My_script", PlayerLevels.DefaultPalette));
        history.Apply(LevelEdits.AddBubble(history.current, new Vector2(0, 0.5f), 1, null));
        history.Apply(LevelEdits.AddBubble(history.current, new Vector2(2, 0.5f), 1, null));
        history.Undo();

        // The bubble already sits at this position, so the history gains no step from the move.
        Assert.False(history.Apply(LevelEdits.Move(history.current, EditorItem.Bubble(0), new Vector2(0, 0.5f))));
        Assert.True(history.Apply(LevelEdits.SetValue(history.current, EditorItem.Bubble(0), 4)));

        Assert.False(history.canRedo);
        // The three states are the empty level, the first bubble and its new value. The second
        // bubble was undone and then dropped by the edit.
        Assert.Equal(3, history.count);
    }

    [Fact]
    public void A_drag_is_one_step_from_where_it_began_to_where_it_ended()
    {
        var start = LevelEdits.AddBubble(LevelEdits.Empty("My_drag", PlayerLevels.DefaultPalette), new Vector2(0, 0.5f), 1, null);
        var history = new EditorHistory(start);
        history.Apply(LevelEdits.Move(history.current, EditorItem.Bubble(0), new Vector2(1, 0.5f)));
        // Amend replaces the current state instead of adding one, so the positions 1, 2 and 3 of
        // the drag share a single step and one Undo goes back to the start.
        history.Amend(LevelEdits.Move(history.current, EditorItem.Bubble(0), new Vector2(2, 0.5f)));
        history.Amend(LevelEdits.Move(history.current, EditorItem.Bubble(0), new Vector2(3, 1)));

        Assert.Equal(new Vector2(3, 1), history.current.bubbles[0].position);
        history.Undo();
        Assert.Equal(Text(start), Text(history.current));
    }

    [Fact]
    public void Hanging_a_bubble_and_letting_it_go_keeps_it_and_the_rope_follows_its_bubble()
    {
        var level = LevelEdits.AddBubble(LevelEdits.Empty("My_rope", PlayerLevels.DefaultPalette), new Vector2(1, 3), 2, null);

        var hung = LevelEdits.ToggleRope(level, EditorItem.Bubble(0));
        Assert.Empty(hung.bubbles);
        // The anchor goes 3 above the bubble, from (1, 3) to (1, 6). Moving the hanging bubble
        // later leaves the anchor and changes only the path's end.
        Assert.Equal(new Vector2(1, 6), hung.chains[0].anchor);
        var moved = LevelEdits.Move(hung, EditorItem.Hanging(0, 0), new Vector2(0, 2));
        Assert.Equal([new Vector2(1, 6), new Vector2(0, 2)], moved.chains[0].path);

        var freed = LevelEdits.ToggleRope(moved, EditorItem.Hanging(0, 0));
        Assert.Empty(freed.chains);
        // The freed bubble stays where the rope held it, at (0, 2), and keeps its value of 2.
        Assert.Equal(new BubbleTemplate(new Vector2(0, 2), 2, false, null, 0), Assert.Single(freed.bubbles));
    }
}
