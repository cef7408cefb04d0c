using Xunit;

namespace Rondo.Tests.Support;

/// <summary>A fact that needs the real charts; skipped, with the reason, when they are missing.</summary>
internal sealed class RealChartsFactAttribute : FactAttribute
{
    public RealChartsFactAttribute()
    {
        if (TestPaths.RealChartsMissing is { } reason)
        {
            Skip = reason;
        }
    }
}
