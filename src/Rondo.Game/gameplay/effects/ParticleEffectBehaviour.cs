using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;

namespace Rondo.Game.Gameplay.Effects;

/// <summary>
/// A pooled particle effect: one or more particle systems on one object tree. It gives itself back to
/// its pool once every one of its systems has stopped.
/// </summary>
public sealed class ParticleEffectBehaviour : Component
{
    /// <summary>The effect's systems; the first is its main one.</summary>
    public ParticleSystem[] particles = [];

    public ObjectPool<ParticleEffectBehaviour>? ParentPool { get; set; }

    private int _running;
    private bool _playing;
    private Action<ParticleSystem> _onStopped = null!;

    protected override void Awake()
    {
        _onStopped = OnStopped;
        foreach (var system in particles)
        {
            system.PlayOnEnable = false;
            system.Stopped += _onStopped;
        }
    }

    /// <summary>Starts every system (pools call this when the effect is taken out).</summary>
    public void Play()
    {
        _running = particles.Length;
        _playing = true;
        foreach (var system in particles)
        {
            system.Clear();
            system.Play();
        }
    }

    public bool IsPlaying => _playing;

    /// <summary>Real seconds from <see cref="Play"/> until the effect gives itself back: its longest system's.</summary>
    public float PlayLength
    {
        get
        {
            var length = 0f;
            foreach (var system in particles) length = MathF.Max(length, system.Emitter.PlayLength);
            return length;
        }
    }

    /// <summary>The most particles (quads to draw) the effect has alive at once.</summary>
    public int MaxParticles
    {
        get
        {
            var count = 0;
            foreach (var system in particles) count += system.Emitter.Capacity;
            return count;
        }
    }

    /// <summary>Ends the effect at once, its particles gone (a seek leaves nothing of the earlier run).</summary>
    public void End()
    {
        if (!_playing) return;
        _playing = false;
        foreach (var system in particles) system.Stop(clear: true);
        ParentPool?.Release(this);
    }

    /// <summary>Tints every system's new particles.</summary>
    public void SetStartColor(Color color)
    {
        foreach (var system in particles) system.Emitter.StartColor = color;
    }

    private void OnStopped(ParticleSystem _)
    {
        if (!_playing || --_running > 0) return;
        _playing = false;
        ParentPool?.Release(this);
    }
}
