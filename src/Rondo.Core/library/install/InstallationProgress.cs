namespace Rondo.Core.Library.Install;

/// <summary>Where an installation is: archives are extracted first, then their folders installed one by one.</summary>
public enum InstallationStage
{
    Extracting,
    Installing,
    Done,
}

/// <summary>
/// One progress report: the item just handled (a level's title or a playlist's name; empty after a
/// failure), items done and in total, and within the extraction the share of bytes written. A screen
/// shows "<b>CurrentItem</b> (Completed/Total)" and a bar at <see cref="Fraction"/>.
/// </summary>
public record struct InstallationProgress
{
    public string? CurrentItem { get; set; }

    public int Total { get; set; }

    public int Completed { get; set; }

    public InstallationStage Stage { get; set; }

    /// <summary>Bytes written so far while extracting.</summary>
    public long ExtractedBytes { get; set; }

    /// <summary>Bytes all queued archives extract to.</summary>
    public long ExtractTotalBytes { get; set; }

    /// <summary>
    /// The whole installation's share done, 0 to 1: the extraction counts as the first half (by bytes),
    /// installing the folders as the second (by items), so the bar moves during either.
    /// </summary>
    public readonly float Fraction => Stage switch
    {
        InstallationStage.Extracting => ExtractTotalBytes <= 0 ? 0f : 0.5f * Math.Clamp(ExtractedBytes / (float)ExtractTotalBytes, 0f, 1f),
        InstallationStage.Installing => Total <= 0 ? 0.5f : 0.5f + 0.5f * Math.Clamp(Completed / (float)Total, 0f, 1f),
        _ => 1f,
    };

    public void AddTotal(int count) => Total += count;

    /// <summary>One more item done; the total grows with it when it was already reached.</summary>
    public void Increment()
    {
        if (Total == Completed)
            Total++;
        Completed++;
    }

    public void ClearCurrentItem() => CurrentItem = null;

    public void ClearCurrentItem(string levelTitle) => CurrentItem = levelTitle;
}
