namespace Rondo.Core.Library;

/// <summary>The destination folder already exists.</summary>
public sealed record DuplicateFolderError;
