namespace Rondo.Core.Library;

/// <summary>A folder that is not a level: which of the two required files it lacks.</summary>
public sealed record ValidationError(bool MaidataMissing, bool AudioMissing) : FolderValidation;
