using System.Diagnostics.CodeAnalysis;

namespace Rondo.Core.Library;

/// <summary>
/// The outcome of an install move: exactly one <see cref="InstallationError"/> or the installed item.
/// A level's result (<c>LevelInstallationResult</c>) holds <see cref="LevelValidationError"/>,
/// <see cref="LevelTitleMissingError"/>, <see cref="DuplicateFolderError"/>, <see cref="UnexpectedError"/>
/// or the <see cref="Level"/>; a playlist's (<c>PlaylistInstallationResult</c>) <see cref="MissingManifestError"/>,
/// <see cref="DuplicateFolderError"/>, <see cref="UnexpectedError"/> or the <see cref="Playlist"/>.
/// </summary>
public readonly struct InstallationResult<TItem> where TItem : class, IInstallable
{
    private InstallationResult(object value) => Value = value;

    /// <summary>The case held; null only for a default-constructed value.</summary>
    public object? Value { get; }

    public bool IsInstalled => Value is TItem;

    /// <summary>The error, when the move did not install the folder.</summary>
    public InstallationError? Error => Value as InstallationError;

    public bool TryGetItem([NotNullWhen(true)] out TItem? item)
    {
        item = Value as TItem;
        return item is not null;
    }

    public static implicit operator InstallationResult<TItem>(InstallationError value) => new(Require(value));
    public static implicit operator InstallationResult<TItem>(TItem value) => new(Require(value));

    public static explicit operator TItem(InstallationResult<TItem> result) => (TItem)result.Value!;
    public static explicit operator LevelValidationError(InstallationResult<TItem> result) => (LevelValidationError)result.Value!;
    public static explicit operator LevelTitleMissingError(InstallationResult<TItem> result) => (LevelTitleMissingError)result.Value!;
    public static explicit operator DuplicateFolderError(InstallationResult<TItem> result) => (DuplicateFolderError)result.Value!;
    public static explicit operator MissingManifestError(InstallationResult<TItem> result) => (MissingManifestError)result.Value!;
    public static explicit operator UnexpectedError(InstallationResult<TItem> result) => (UnexpectedError)result.Value!;

    public T Match<T>(Func<InstallationError, T> error, Func<TItem, T> item) => Value switch
    {
        InstallationError e => error(e),
        TItem i => item(i),
        _ => throw new InvalidOperationException("The result holds no value."),
    };

    /// <summary>The result's short text: the error's (for example "Audio missing") or the installed item's name.</summary>
    public override string ToString() => Value switch
    {
        LevelValidationError { Details: { AudioMissing: true, MaidataMissing: true } } => "Audio and maidata missing",
        LevelValidationError { Details.AudioMissing: true } => "Audio missing",
        LevelValidationError { Details.MaidataMissing: true } => "Maidata missing",
        LevelValidationError => "Unknown error",
        LevelTitleMissingError => "Title is missing and cannot be inferred from folder name",
        DuplicateFolderError => TItem.KindName + " already installed",
        MissingManifestError => "Missing manifest file",
        UnexpectedError e => e.Exception.Message,
        InstallationError e => e.Describe(),
        TItem item => item.InstalledName,
        _ => "",
    };

    /// <summary>What happened, as a sentence for a player: why the folder was not installed, or the installed name.</summary>
    public string Describe() => Value switch
    {
        DuplicateFolderError => $"A {TItem.KindName.ToLowerInvariant()} of that name is already installed",
        InstallationError e => e.Describe(),
        TItem item => item.InstalledName,
        _ => "",
    };

    private static object Require(object? value) => value ?? throw new ArgumentNullException(nameof(value));
}

/// <summary>The names the two results are known by elsewhere.</summary>
public static class InstallationResults
{
    public static bool TryGetLevel(this InstallationResult<Level> result, [NotNullWhen(true)] out Level? level) => result.TryGetItem(out level);

    public static bool TryGetPlaylist(this InstallationResult<Playlist> result, [NotNullWhen(true)] out Playlist? playlist) =>
        result.TryGetItem(out playlist);
}
