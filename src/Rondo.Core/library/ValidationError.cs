namespace Rondo.Core.Library;

/// <summary>A folder that is not a level: which of the two required files it lacks.</summary>
public sealed record ValidationError(bool MaidataMissing, bool AudioMissing) : FolderValidation
{
    internal const string NoChart = "no chart file (maidata.txt)";
    internal const string NoTrack = "no track (track.mp3/.ogg/.wav/.flac)";
    internal const string NotALevel = "The folder is not a level";

    /// <summary>What the folder lacks, in plain words (the record's text form is for the log).</summary>
    public string Describe() => (MaidataMissing, AudioMissing) switch
    {
        (true, true) => $"The level has {NoChart} and {NoTrack}",
        (true, false) => $"The level has {NoChart}",
        (false, true) => $"The level has {NoTrack}",
        _ => NotALevel,
    };
}
