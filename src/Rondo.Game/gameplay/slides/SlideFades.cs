namespace Rondo.Game.Gameplay.Slides;

/// <summary>How slide arrows and stars fade in and out, as plain functions of the clock.</summary>
public static class SlideFades
{
    /// <summary>Arrows show at this opacity while they fade in, and fan arrows stay at it.</summary>
    public const float WaitingOpacity = 0.8f;

    /// <summary>
    /// Opacity of a slide's arrows: fading in over <paramref name="fadeInDuration"/> up to the star note's time,
    /// then fully opaque (fan arrows stay at <see cref="WaitingOpacity"/>).
    /// </summary>
    public static float GetArrowOpacity(double time, float starNoteTime, float fadeInDuration, bool fan)
    {
        if (time >= starNoteTime)
            return fan ? WaitingOpacity : 1f;
        if (fadeInDuration <= 0f)
            return 0f;
        return WaitingOpacity * (float)Math.Clamp((fadeInDuration + (time - starNoteTime)) / fadeInDuration, 0.0, 1.0);
    }

    /// <summary>
    /// Scale and opacity factor of the first segment's star between the star note and the start of its movement;
    /// 1 from then on, or throughout when the path skips the intro. A slide without delay has no intro to show.
    /// </summary>
    public static float GetStarIntro(double time, float slideStartTime, float delay, bool noIntroAnimation)
    {
        if (noIntroAnimation || time >= slideStartTime)
            return 1f;
        if (delay <= 0f)
            return 0f;
        return (float)Math.Clamp((delay + (time - slideStartTime)) / delay, 0.0, 1.0);
    }

    /// <summary>Horizontal scale of a cleared arrow with <paramref name="timer"/> of its fade-out left.</summary>
    public static float GetExitScale(float timer, float fadeOutDuration)
    {
        if (fadeOutDuration <= 0f)
            return 0f;
        var f = Math.Clamp(timer / fadeOutDuration, 0f, 1f);
        return f * f;
    }
}
