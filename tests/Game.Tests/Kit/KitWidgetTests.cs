/*
 * Covers two small widgets of the kit: a table that turns named clips into a sound lookup, and a
 * pointer target that can be limited to the shape of a collider. The second test builds a camera,
 * a collider and a canvas, steps the host, then raycasts at screen points computed from world
 * positions.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using GameKit.Scripts.Models;
using GameKit.Scripts.Views.Ui;

namespace BlobMerge.Game.Tests.Kit;

public class KitWidgetTests
{
    [Fact]
    public void A_string_keyed_sound_table_keeps_the_later_entry_of_a_name()
    {
        using var t = new TestHost();
        var first = AudioClip.Create("first", new float[10], 1, 8000);
        var second = AudioClip.Create("second", new float[10], 1, 8000);
        // Both names occur twice. The later "pop" has another clip and the later "ding" has none.
        var data = new StringKeySoundsData
        {
            _list = [new() { _name = "pop", _clip = first }, new() { _name = "ding", _clip = first }, new() { _name = "pop", _clip = second }, new() { _name = "ding" }],
        };

        var model = data.ToSoundModel();
        Assert.True(model.TryGetAudioClip("pop", out var pop));
        Assert.Same(second, pop);
        // The later entry wins even when it has no clip: the lookup fails rather than falling back
        // to the first "ding".
        Assert.False(model.TryGetAudioClip("ding", out _));
    }

    [Fact]
    public void A_collider_shaped_target_catches_the_pointer_only_inside_its_collider()
    {
        using var t = new TestHost();
        var cameraObject = new GameObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        var shape = new GameObject("shape").AddComponent<CircleCollider2D>();
        shape.Radius = 1f;
        var canvas = GameObject.CreateUi("canvas");
        canvas.AddComponent<Canvas>();
        // One target is the circle's shape, the other (no shape) its whole rect.
        var shaped = GameObject.CreateUi("shaped", canvas.Transform).AddComponent(new RaycastTarget2D { _collider2D = shape });
        // The rect fills the canvas, so a miss can only come from the collider.
        shaped.GameObject.RectTransform.Stretch();
        t.Step();

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var inside = new Vector2(centre.X, centre.Y);
        // Two units from the centre of a circle of radius 1, hence outside it.
        var outside = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        var ui = UiSystem.For(t.Host);
        Assert.Same(shaped.GameObject, ui.Raycast(inside));
        Assert.Null(ui.Raycast(new Vector2(outside.X, outside.Y)));
        // A target without a collider is hit at the same outside point, which shows that the
        // earlier null came from the shape and not from a point off the canvas.
        var whole = GameObject.CreateUi("whole", canvas.Transform).AddComponent<RaycastTarget2D>();
        whole.GameObject.RectTransform.Stretch();
        t.Step();
        Assert.Same(whole.GameObject, ui.Raycast(new Vector2(outside.X, outside.Y)));
    }
}
