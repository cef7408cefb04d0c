/*
 * Wraps the one outcome of an installation in a single untyped reference, so a caller gets one
 * return type for success and failure. Installing code returns an error or a level directly and
 * the implicit conversions wrap it, refusing null through Require, so only a default-constructed
 * result is empty. Callers then branch with Match, test with TryGetLevel, cast to the case they
 * expect, or show ToString to the user.
 */
using System.Diagnostics.CodeAnalysis;

namespace Rondo.Core.Library;

/// <summary>
/// The outcome of installing a level folder: exactly one of <see cref="LevelValidationError"/>,
/// <see cref="LevelTitleMissingError"/>, <see cref="DuplicateFolderError"/>, <see cref="UnexpectedError"/>
/// or the installed <see cref="Level"/>.
/// </summary>
public readonly struct LevelInstallationResult
{
    private LevelInstallationResult(object value) => Value = value;

    /// <summary>The case held; null only for a default-constructed value.</summary>
    public object? Value { get; }

    public bool IsLevel => Value is Level;

    public bool TryGetLevel([NotNullWhen(true)] out Level? level)
    {
        level = Value as Level;
        return level is not null;
    }

    public static implicit operator LevelInstallationResult(LevelValidationError value) => new(Require(value));
    public static implicit operator LevelInstallationResult(LevelTitleMissingError value) => new(Require(value));
    public static implicit operator LevelInstallationResult(DuplicateFolderError value) => new(Require(value));
    public static implicit operator LevelInstallationResult(UnexpectedError value) => new(Require(value));
    public static implicit operator LevelInstallationResult(Level value) => new(Require(value));

    /// <summary>
    /// These casts suit callers that already know the case: another case throws
    /// InvalidCastException. An empty result casts to a null Level or LevelTitleMissingError
    /// without an exception, so test with TryGetLevel first when unsure.
    /// </summary>
    public static explicit operator LevelValidationError(LevelInstallationResult result) => (LevelValidationError)result.Value!;
    public static explicit operator LevelTitleMissingError(LevelInstallationResult result) => (LevelTitleMissingError)result.Value!;
    public static explicit operator DuplicateFolderError(LevelInstallationResult result) => (DuplicateFolderError)result.Value!;
    public static explicit operator UnexpectedError(LevelInstallationResult result) => (UnexpectedError)result.Value!;
    public static explicit operator Level(LevelInstallationResult result) => (Level)result.Value!;

    /// <summary>
    /// Runs only the delegate of the held case and returns its result. An empty result throws here,
    /// whereas ToString gives empty text for it. A new case needs an arm in both.
    /// </summary>
    public T Match<T>(
        Func<LevelValidationError, T> validationError,
        Func<LevelTitleMissingError, T> titleMissing,
        Func<DuplicateFolderError, T> duplicateFolder,
        Func<UnexpectedError, T> unexpected,
        Func<Level, T> level) => Value switch
        {
            LevelValidationError e => validationError(e),
            LevelTitleMissingError e => titleMissing(e),
            DuplicateFolderError e => duplicateFolder(e),
            UnexpectedError e => unexpected(e),
            Level l => level(l),
            _ => throw new InvalidOperationException("The result holds no value."),
        };

    /// <summary>
    /// The arm for both missing files must stay ahead of the single ones, which would match it too
    /// and report only half the problem.
    /// </summary>
    public override string ToString() => Value switch
    {
        LevelValidationError { Details: { AudioMissing: true, MaidataMissing: true } } => "Audio and maidata missing",
        LevelValidationError { Details.AudioMissing: true } => "Audio missing",
        LevelValidationError { Details.MaidataMissing: true } => "Maidata missing",
        LevelValidationError => "Unknown error",
        LevelTitleMissingError => "Title is missing and cannot be inferred from folder name",
        DuplicateFolderError => "Level already installed",
        UnexpectedError e => e.Exception.Message,
        Level l => l.relativePath,
        _ => "",
    };

    private static object Require(object? value) => value ?? throw new ArgumentNullException(nameof(value));
}
