/*
 * JudgeData.State picks one from the interpolation and the offset's sign.
 */
namespace Rondo.Core.Scoring;

public enum JudgeState
{
    Early = 0,
    Exact = 1,
    Late = 2,
}
