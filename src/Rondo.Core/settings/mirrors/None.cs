using Rondo.Core.Chart;

namespace Rondo.Core.Settings.Mirrors;

/// <summary>Leaves the chart as it is.</summary>
public sealed class None : IMirror
{
    public void Process(NoteFrame frame)
    {
    }
}
