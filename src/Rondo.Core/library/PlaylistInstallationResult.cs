/*
 * Carries one of four installation outcomes as a plain object and hands it back by test, cast or
 * Match. Values enter through the implicit conversions, where Require turns away null, so a
 * converted result holds exactly one case. A default value skips that path: TryGetPlaylist then
 * gives false, Match throws and ToString returns an empty string.
 */
using System.Diagnostics.CodeAnalysis;

namespace Rondo.Core.Library;

/// <summary>
/// The outcome of installing a playlist folder: exactly one of <see cref="MissingManifestError"/>,
/// <see cref="DuplicateFolderError"/>, <see cref="UnexpectedError"/> or the installed <see cref="Playlist"/>.
/// </summary>
public readonly struct PlaylistInstallationResult
{
    private PlaylistInstallationResult(object value) => Value = value;

    /// <summary>The case held; null only for a default-constructed value.</summary>
    public object? Value { get; }

    public bool IsPlaylist => Value is Playlist;

    public bool TryGetPlaylist([NotNullWhen(true)] out Playlist? playlist)
    {
        playlist = Value as Playlist;
        return playlist is not null;
    }

    /// <summary>
    /// The operand's static type picks the operator, so a variable typed as the base
    /// InstallationError does not convert implicitly.
    /// </summary>
    public static implicit operator PlaylistInstallationResult(MissingManifestError value) => new(Require(value));
    public static implicit operator PlaylistInstallationResult(DuplicateFolderError value) => new(Require(value));
    public static implicit operator PlaylistInstallationResult(UnexpectedError value) => new(Require(value));
    public static implicit operator PlaylistInstallationResult(Playlist value) => new(Require(value));

    /// <summary>
    /// Casting to a case not held throws InvalidCastException; casting a default value yields null.
    /// </summary>
    public static explicit operator MissingManifestError(PlaylistInstallationResult result) => (MissingManifestError)result.Value!;
    public static explicit operator DuplicateFolderError(PlaylistInstallationResult result) => (DuplicateFolderError)result.Value!;
    public static explicit operator UnexpectedError(PlaylistInstallationResult result) => (UnexpectedError)result.Value!;
    public static explicit operator Playlist(PlaylistInstallationResult result) => (Playlist)result.Value!;

    /// <summary>
    /// Runs the one delegate that fits the held case. A new case also needs its conversions, a
    /// parameter here and an arm in ToString; the catch-all arms keep the compiler from pointing
    /// out a forgotten one.
    /// </summary>
    public T Match<T>(
        Func<MissingManifestError, T> missingManifest,
        Func<DuplicateFolderError, T> duplicateFolder,
        Func<UnexpectedError, T> unexpected,
        Func<Playlist, T> playlist) => Value switch
        {
            MissingManifestError e => missingManifest(e),
            DuplicateFolderError e => duplicateFolder(e),
            UnexpectedError e => unexpected(e),
            Playlist p => playlist(p),
            _ => throw new InvalidOperationException("The result holds no value."),
        };

    public override string ToString() => Value switch
    {
        MissingManifestError => "Missing manifest file",
        DuplicateFolderError => "Playlist already installed",
        UnexpectedError e => e.Exception.Message,
        Playlist p => p.RelativePath,
        _ => "",
    };

    private static object Require(object? value) => value ?? throw new ArgumentNullException(nameof(value));
}
