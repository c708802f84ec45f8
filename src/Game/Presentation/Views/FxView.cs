/*
 * Runs a one-shot particle effect as a routine. Play starts CoPlay, which activates the systems,
 * emits, waits for them to die out and hides them; Stop only raises a flag that the routine checks
 * between frames. Colour and render queue overrides go through GetMaterial, which gives each
 * system its own material copy, and Initialize and OnDestroy destroy those copies.
 */
using System.Collections;
using BlobMerge.Engine;

namespace GameKit.Scripts.Views;

/// <summary>Plays a set of particle systems once, with a sound per system, and hides them when all have died out.</summary>
public sealed class FxView : Component
{
    public AudioClip? levelCompleteSound;
    public AudioSource? audioSource;
    public List<ParticleSystem> _particles = new();
    readonly Dictionary<ParticleSystem, Material> _materialMap = new();
    bool _requestStop;

    public bool playing { get; private set; }

    protected override void Start() => audioSource = GetComponent<AudioSource>();

    public void Play() => StartRoutine(CoPlay());

    public void Stop() => _requestStop = true;

    public void Initialize()
    {
        playing = false;
        _requestStop = false;
        DestroyMaterials();
    }

    public void SetColor(Color color)
    {
        foreach (var p in _particles) p.StartColor = color;
    }

    public void StartEmit()
    {
        foreach (var p in _particles)
        {
            p.Play(withChildren: true);
            if (audioSource.IsAlive() && levelCompleteSound is not null) audioSource.PlayOneShot(levelCompleteSound);
        }
    }

    /// <summary>
    /// Particles already in the air live on, so a running CoPlay still waits for them.
    /// </summary>
    public void StopEmit()
    {
        foreach (var p in _particles) p.Stop(withChildren: true, ParticleStopBehavior.StopEmitting);
    }

    public void OverrideMaterialColor(Color color)
    {
        foreach (var p in _particles)
            if (GetMaterial(p) is { } m) m.Color = color;
    }

    public void OverrideMaterialQueue(int value)
    {
        foreach (var p in _particles)
            if (GetMaterial(p) is { } m) m.RenderQueue = value;
    }

    /// <summary>
    /// The first call for a system copies its shared material and installs the copy, so overrides
    /// do not touch the material other objects use. Later calls return the same copy; a system
    /// without a material gives null.
    /// </summary>
    Material? GetMaterial(ParticleSystem particle)
    {
        if (_materialMap.TryGetValue(particle, out var m)) return m;
        if (particle.SharedMaterial is not { } shared) return null;
        m = new Material(shared);
        particle.SharedMaterial = m;
        _materialMap[particle] = m;
        return m;
    }

    void SetActiveAll(bool enable)
    {
        foreach (var p in _particles) p.GameObject.SetActive(enable);
    }

    IEnumerator CoPlay()
    {
        playing = true;
        _requestStop = false;
        SetActiveAll(true);
        StartEmit();
        // Waiting on each system in turn lasts as long as the longest: lives of 1 s and 3 s take 3
        // s, not 4.
        foreach (var p in _particles)
        {
            while (p.IsAlive(withChildren: true))
            {
                if (_requestStop) yield break;
                yield return null;
            }
        }
        SetActiveAll(false);
        playing = false;
        _requestStop = false;
    }

    protected override void OnDestroy() => DestroyMaterials();

    void DestroyMaterials()
    {
        foreach (var m in _materialMap.Values) EngineObject.Destroy(m);
        _materialMap.Clear();
    }
}
