/*
 * Assembles the bubble object in code and exposes the recipe as Prefab, from which levels make
 * their copies; the collider, body and renderers are created first because the Ball component,
 * added last, receives them through its initialiser.
 */
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>The bubble every level copies: radius 0.5 at scale 1, mass 1, a blob renderer over its own quad and a skin sprite.</summary>
public static class BallTemplate
{
    public const string Name = "Ball";
    public const float Radius = 0.5f;

    public static readonly Prefab<Ball> Prefab = new(Name, Build);

    static Ball Build(Transform? parent)
    {
        var go = new GameObject(Name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = Radius;
        collider.Friction = 0.4f;
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = 1f;
        body.AngularDrag = 0.5f;
        go.AddComponent<MeshFilter>();
        go.AddComponent<BlobQuad>();
        var renderer = go.AddComponent<MeshRenderer>();
        var sprite = go.AddComponent<SpriteRenderer>();
        // Disabled at first, so a fresh copy does not draw its skin sprite over the blob.
        sprite.Enabled = false;
        return go.AddComponent(new Ball { _collider = collider, _rigidbody = body, _renderer = renderer, _spriteRenderer = sprite });
    }
}
