using System.Numerics;
using BlobMerge.Engine;

namespace Ternwick;

/// <summary>Recolours and fires a particle burst.</summary>
public sealed class ParticleSystemMaterialController : Component
{
    public required ParticleSystem _mainParticleSystem { get; init; }
    public ParticleSystem[] _particleSystems { get; init; } = [];
    readonly Dictionary<ParticleSystem, Material> _instances = new();

    /// <summary>Share of the burst's speed left with reduced motion.</summary>
    public const float ReducedMotionSpeed = 0.25f;

    float? _normalSpeed;

    public ParticleSystem mainParticleSystem => _mainParticleSystem;

    public void SetColor(Color color)
    {
        foreach (var p in _particleSystems)
        {
            if (p.SharedMaterial is not { } shared) continue;
            if (!_instances.TryGetValue(p, out var instance))
            {
                instance = new Material(shared);
                p.SharedMaterial = instance;
                _instances[p] = instance;
            }
            instance.Color = color;
        }
    }

    public void Play() => _mainParticleSystem.Play(withChildren: true);

    /// <summary>
    /// One merge step's burst: sized to the receiving bubble, at the arriving bubble, in the merge colour.
    /// The object is shown first, since the view keeps it hidden between bursts.
    /// </summary>
    public void PlayBurst(Vector3 position, float radius, Vector4 color)
    {
        GameObject.SetActive(true);
        // Reduced motion keeps the burst a soft puff at the bubble instead of a spray across the board.
        _normalSpeed ??= _mainParticleSystem.StartSpeed;
        _mainParticleSystem.StartSpeed = Sorvelle.AccessibilitySettings.reducedMotion ? _normalSpeed.Value * ReducedMotionSpeed : _normalSpeed.Value;
        _mainParticleSystem.ShapeRadius = radius;
        Transform.Position = position;
        SetColor(Color.FromVector4(color));
        Play();
    }

    protected override void OnDestroy()
    {
        foreach (var m in _instances.Values) EngineObject.Destroy(m);
        _instances.Clear();
    }
}
