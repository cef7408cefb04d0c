namespace Rondo.Core.Library;

/// <summary>A level folder with a chart container and a track; <paramref name="ChartPath"/> is the container's full path.</summary>
public sealed record ValidationResult(string ChartPath) : FolderValidation;
