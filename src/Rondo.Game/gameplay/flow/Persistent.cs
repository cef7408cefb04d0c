using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Game.Hub.Transitions;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>Process-wide state that outlives scene changes: the sequence to play, the data folder and the selected difficulty.</summary>
public static class Persistent
{
    public const string GameplaySceneName = "Gameplay";
    public const string ResultsSceneName = "Results";
    public const string HubSceneName = "Hub";

    private static Reactive<Difficulty?> _selectedDifficultyBacking = Reactive<Difficulty?>.Create(null);
    private static Settings? _settings;

    /// <summary>What the play scene is to run; empty at start-up.</summary>
    public static GameSequence? GameSequence { get; set; }

    /// <summary>The writable per-user data folder (<see cref="DataFolder.Path"/>).</summary>
    public static string PersistentDataPath => DataFolder.Path;

    /// <summary>
    /// The settings document the play reads: <see cref="Settings.Default"/> unless a host (a test) has
    /// given the process another one.
    /// </summary>
    public static Settings Settings
    {
        get => _settings ?? Settings.Default;
        set => _settings = value;
    }

    /// <summary>Runs at start-up before the first scene loads; a path given points the process's data folder there.</summary>
    public static void Initialize(string? persistentDataPath = null)
    {
        if (persistentDataPath is not null)
            DataFolder.Path = persistentDataPath;
        GameSequence = null;
        _selectedDifficultyBacking = Reactive<Difficulty?>.Create(null);
    }

    /// <summary>
    /// The difficulty selected in song selection; cleared (with notification) when the library no
    /// longer holds its level.
    /// </summary>
    public static Difficulty? SelectedDifficulty
    {
        get
        {
            var selected = _selectedDifficultyBacking.Value;
            if (selected?.ParentLevel is { } level
                && DataLibrary.Instance is { } library
                && !library.LevelMetadata.ContainsKey(level.relativePath))
            {
                _selectedDifficultyBacking.Set(null);
            }
            return _selectedDifficultyBacking.Value;
        }
        set => _selectedDifficultyBacking.Set(value);
    }

    /// <summary>The observable behind <see cref="SelectedDifficulty"/>.</summary>
    public static Reactive<Difficulty?> SelectedDifficultyValue => _selectedDifficultyBacking;

    /// <summary>
    /// Stores the sequence and runs the free-play transition to the play scene, which reads the chart while the
    /// screen is covered. True once the play scene is loaded; false when the player went back from the chart's
    /// error report (or a transition was already running). A failure of another kind (the chart file cannot be
    /// read) fails the task with <see cref="TransitionFailedException"/> after the overlay has gone.
    /// </summary>
    public static async Task<bool> StartGame(GameSequence newSequence, Action? onComplete = null)
    {
        GameSequence = newSequence;
        var loaded = await SceneTransition.Run<FreeplayTransition>(GameplaySceneName);
        if (loaded)
            onComplete?.Invoke();
        return loaded;
    }

    /// <summary>A fresh folder name in the data folder for temporary archives and extractions ("temp-" and 8 hexadecimal digits).</summary>
    public static string MakeTemporaryPath() =>
        Path.Combine(PersistentDataPath, "temp-" + Guid.NewGuid().ToString("N")[..8]);
}
