using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>A statistic that follows the stream of judged notes of one play.</summary>
public interface IReactiveStatistic
{
    /// <summary>One judged note.</summary>
    void OnUpdate(NoteCategory type, JudgeData data);

    /// <summary>Back to the state before the first note.</summary>
    void Reset();
}
