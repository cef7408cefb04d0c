namespace Rondo.Core.Settings;

/// <summary>The gameplay effect samples a volume setting can preview; the audio layer owns the sounds.</summary>
public enum EffectSample
{
    Tap,
    Touch,
    Ex,
    Slide,
    Break,
}
