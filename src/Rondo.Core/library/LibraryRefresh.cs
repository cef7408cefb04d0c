namespace Rondo.Core.Library;

/// <summary>What a full refresh did that the player should hear about.</summary>
/// <param name="MovedToFailedInstalls">The level folders it moved to the failed-installs folder, with their reasons, in the order of the moves.</param>
public sealed record LibraryRefresh(IReadOnlyList<FailedInstall> MovedToFailedInstalls);
