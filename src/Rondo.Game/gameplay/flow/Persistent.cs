using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine.Scenes;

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
    /// Stores the sequence, reads its chart, saves the library and loads the play scene. A chart that
    /// cannot be read or has nothing to play does not start the play: the reason goes to the results scene instead.
    /// </summary>
    public static async Task StartGame(GameSequence newSequence, Action? onComplete = null)
    {
        GameSequence = newSequence;
        if (!newSequence.TryWarmChart())
        {
            Log.Error(newSequence.failureReason!);
            await SceneManager.LoadSceneAsync(ResultsSceneName);
            onComplete?.Invoke();
            return;
        }

        DataLibrary.Instance?.SaveCache();
        await SceneManager.LoadSceneAsync(GameplaySceneName);
        onComplete?.Invoke();
    }

    /// <summary>A fresh folder name in the data folder for temporary archives and extractions ("temp-" and 8 hexadecimal digits).</summary>
    public static string MakeTemporaryPath() =>
        Path.Combine(PersistentDataPath, "temp-" + Guid.NewGuid().ToString("N")[..8]);
}
