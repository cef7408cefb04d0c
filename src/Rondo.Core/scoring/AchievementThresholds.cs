namespace Rondo.Core.Scoring;

/// <summary>Lower bounds of the letter grades, in percent; below <see cref="C"/> the grade is D.</summary>
public static class AchievementThresholds
{
    public const float SssPlus = 100.5f;
    public const float Sss = 100f;
    public const float SsPlus = 99.5f;
    public const float Ss = 99f;
    public const float SPlus = 98f;
    public const float S = 97f;
    public const float Aaa = 94f;
    public const float Aa = 90f;
    public const float A = 80f;
    public const float Bbb = 75f;
    public const float Bb = 70f;
    public const float B = 60f;
    public const float C = 50f;
}
