namespace Rondo.Core.Scoring;

/// <summary>The sample a judged note sounds with.</summary>
public enum JudgementSound
{
    Touch,
    Break,
    Ex,
}
