using System.Text;

namespace Rondo.Engine.Diagnostics;

/// <summary>
/// Finds where a frame allocates: while <see cref="Current"/> is set, the frame loop counts the bytes the main
/// thread allocates in each phase and in each component update and renderer submission, and keeps the first
/// sites that allocated. Off by default (the loop only checks for null); allocation tests and diagnostic runs
/// turn it on. Recording does not allocate, so it does not disturb what it measures.
/// </summary>
public sealed class AllocationProbe
{
    private readonly long[] _phaseBytes = new long[Enum.GetValues<FramePhase>().Length];
    private readonly Site[] _sites;
    private int _siteCount;
    private int _droppedSites;

    public AllocationProbe(int siteCapacity = 32) => _sites = new Site[siteCapacity];

    /// <summary>The probe the running frame loop reports to; null when nothing is measured.</summary>
    public static AllocationProbe? Current { get; set; }

    /// <summary>Bytes allocated in <paramref name="phase"/> since the last <see cref="Reset"/>.</summary>
    public long PhaseBytes(FramePhase phase) => _phaseBytes[(int)phase];

    public long TotalBytes
    {
        get
        {
            var total = 0L;
            foreach (var b in _phaseBytes) total += b;
            return total;
        }
    }

    public void Reset()
    {
        Array.Clear(_phaseBytes);
        Array.Clear(_sites);
        _siteCount = 0;
        _droppedSites = 0;
    }

    internal static long Now() => GC.GetAllocatedBytesForCurrentThread();

    internal void AddPhase(FramePhase phase, long bytes) => _phaseBytes[(int)phase] += bytes;

    /// <summary>A component callback or renderer that allocated <paramref name="bytes"/> in <paramref name="phase"/>.</summary>
    internal void AddSite(FramePhase phase, object what, long bytes)
    {
        if (bytes <= 0) return;
        if (_siteCount < _sites.Length) _sites[_siteCount++] = new Site(phase, what, bytes);
        else _droppedSites++;
    }

    /// <summary>The phases that allocated and the first sites, for a failure message (this allocates).</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            var bytes = _phaseBytes[(int)phase];
            if (bytes > 0) text.Append(text.Length == 0 ? "" : ", ").Append(phase).Append(' ').Append(bytes).Append(" B");
        }
        if (text.Length == 0) text.Append("nothing allocated");
        for (var i = 0; i < _siteCount; i++)
        {
            var site = _sites[i];
            text.Append("\n  ").Append(site.Phase).Append(": ").Append(Name(site.What)).Append(' ').Append(site.Bytes).Append(" B");
        }
        if (_droppedSites > 0) text.Append("\n  and ").Append(_droppedSites).Append(" more sites");
        return text.ToString();
    }

    private static string Name(object what) => what switch
    {
        Component c => $"{c.GetType().FullName} on '{Path(c.GameObject)}'",
        _ => what.GetType().FullName ?? what.ToString() ?? "?",
    };

    private static string Path(GameObject go)
    {
        var parent = go.Transform.Parent;
        return parent is null ? go.Name : Path(parent.GameObject) + "/" + go.Name;
    }

    private readonly record struct Site(FramePhase Phase, object What, long Bytes);
}

/// <summary>The parts of one frame, in the order the loop runs them.</summary>
public enum FramePhase
{
    /// <summary>Time, input, opened files and a pending scene load.</summary>
    Begin,
    /// <summary>Pointer events of the interface.</summary>
    Interface,
    /// <summary>Starts and Update callbacks.</summary>
    Update,
    LateUpdate,
    Tweens,
    /// <summary>Posted work and awaiting code resumed on the main thread.</summary>
    MainThread,
    /// <summary>Sorting, batching and drawing every camera.</summary>
    Render,
}
