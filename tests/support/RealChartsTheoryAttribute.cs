using Xunit;

namespace Rondo.Tests.Support;

/// <summary>A theory that needs the real charts; skipped as a whole, with the reason, when they are missing.</summary>
internal sealed class RealChartsTheoryAttribute : TheoryAttribute
{
    public RealChartsTheoryAttribute()
    {
        if (TestPaths.RealChartsMissing is { } reason)
        {
            Skip = reason;
        }
    }
}
