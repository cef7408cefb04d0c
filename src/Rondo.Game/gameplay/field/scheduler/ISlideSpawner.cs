using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Field.Scheduler;

/// <summary>
/// Where the note scheduler hands the slides of a frame. Without one (no slide manager in the scene) the
/// scheduler skips slides; their star notes still play as taps.
/// </summary>
public interface ISlideSpawner
{
    /// <summary>Takes a slide from the pool and starts it for <paramref name="slidePath"/> of <paramref name="frame"/>.</summary>
    void SpawnSlide(NoteFrame frame, SlidePath slidePath);

    /// <summary>How many slides are on the field now.</summary>
    int SlidesOnField { get; }

    /// <summary>Removes every slide on the field (before a seek); nothing is tallied.</summary>
    void DestroyAllSlides();
}
