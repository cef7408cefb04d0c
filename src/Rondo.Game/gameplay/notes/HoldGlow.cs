using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>The particle glow that holds and touch holds show while they are held.</summary>
internal static class HoldGlow
{
    /// <summary>Starts the glow in <paramref name="color"/>, or stops and clears it.</summary>
    public static void Switch(ParticleSystem? glow, bool on, Color color)
    {
        if (glow is null)
            return;
        if (on)
        {
            glow.Emitter.StartColor = color;
            glow.Play();
        }
        else
        {
            glow.Stop(clear: true);
        }
    }
}
