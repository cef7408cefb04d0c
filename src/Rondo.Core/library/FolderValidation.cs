namespace Rondo.Core.Library;

/// <summary>What <see cref="Level.ValidateFolder"/> found: a <see cref="ValidationResult"/> or a <see cref="ValidationError"/>.</summary>
public abstract record FolderValidation;
