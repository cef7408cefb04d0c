namespace Rondo.Core.Scoring;

/// <summary>Ratios of DX score to its maximum that earn one to five DX stars.</summary>
public static class DxGradeThresholds
{
    public static ReadOnlySpan<float> Thresholds => [0.85f, 0.90f, 0.93f, 0.95f, 0.97f];
}
