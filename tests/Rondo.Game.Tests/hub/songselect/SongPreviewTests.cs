/*
 * Exercises song previews on an offline mixer: cross-fading, looping, a missing track, stopping,
 * and the fade when a play starts. The constructor generates three levels, indexes them and starts
 * the audio system that the previews play through. Two clocks matter: fades follow the audio time
 * moved by Advance, while the delayed release of a stopped stream follows the times passed to Stop
 * and Update.
 */
using Rondo.Audio;
using Rondo.Audio.Output;
using Rondo.Core.Library;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.SongSelect;
using Rondo.LevelGen;

namespace Rondo.Game.Tests.Hub.SongSelect;

/// <summary>The preview on the real mixer (offline output), over generated levels with real tracks.</summary>
public sealed class SongPreviewTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rondo-preview-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly DataLibrary _library;
    private readonly OfflineAudioOutput _output;

    public SongPreviewTests()
    {
        LevelGenerator.Generate(_root, 3, seed: 5, playlists: 0);
        Persistent.Initialize(_root);
        _output = AudioSystem.InitializeOffline();
        _library = new DataLibrary(new LibraryFolders(_root));
        _library.UpdateAll(null, CancellationToken.None).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // Audio goes down before the folder is deleted, so no stream still holds a track file
        // open.
        AudioSystem.Dispose();
        Persistent.Initialize();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Folder names carry a five-digit index, so Level(1) looks up gen-00001.
    /// </summary>
    private Difficulty Level(int index) => _library.LevelMetadata[$"gen-{index:D5}"].Difficulties[0];

    [Fact]
    public void ANewPreviewFadesTheOldOutAndLoops()
    {
        using var preview = new SongPreview(Rondo.Audio.MusicLoader.Instance);
        Assert.True(preview.Play(Level(0)));
        var first = preview.CurrentStream!;
        Assert.True(first.Looping);
        Assert.Equal(ChannelState.Playing, first.State);

        Assert.True(preview.Play(Level(1)));
        Assert.Same(first, preview.PreviousStream);
        // 0.6 s outlasts the fade, so the old stream has reached silence and the new one full
        // volume.
        _output.Advance(0.6);
        Assert.Equal(0f, first.Volume, 3);
        Assert.Equal(1f, preview.CurrentStream!.Volume, 3);

        // A third preview lets the first go: only two streams are ever held.
        Assert.True(preview.Play(Level(2)));
        Assert.Null(first.Mixer);
    }

    [Fact]
    public void ALevelWhoseTrackIsGoneKeepsTheOldPreviewPlaying()
    {
        using var preview = new SongPreview(Rondo.Audio.MusicLoader.Instance);
        Assert.True(preview.Play(Level(0)));
        var playing = preview.CurrentStream!;
        // The track goes after indexing, so the library still lists the level and the failure only
        // appears when Play tries to load it.
        File.Delete(Level(1).GetMusicPath()!);
        Assert.False(preview.Play(Level(1)));
        Assert.Same(playing, preview.CurrentStream);
        Assert.Equal(ChannelState.Playing, playing.State);
    }

    [Fact]
    public void StoppingFadesOutAndReleasesHalfASecondLater()
    {
        using var preview = new SongPreview(Rondo.Audio.MusicLoader.Instance);
        preview.Play(Level(0));
        var stream = preview.CurrentStream!;
        // Stopping at 10 makes the release due at 10.5: the stream still has its mixer at 10.49
        // and has lost it at exactly 10.5.
        preview.Stop(now: 10);
        Assert.Null(preview.CurrentStream);
        preview.Update(10.49);
        Assert.NotNull(stream.Mixer);
        _output.Advance(0.5);
        Assert.Equal(0f, stream.Volume, 3);
        preview.Update(10.5);
        Assert.Null(stream.Mixer);
        Assert.Equal(0, preview.PendingReleases);
    }

    [Fact]
    public void StartingAPlayFadesThePreviewOut()
    {
        DataLibrary.SetInstance(_library);
        try
        {
            _library.SongSelection = new SongSelection(new Rondo.Core.Settings.SongSelect(), () => _library);
            _library.SongSelection.UpdateGroupings();
            using var state = new LevelSelectionState((SongSelection)_library.SongSelection, new SongPreview(Rondo.Audio.MusicLoader.Instance), static () => 0);
            state.Open();
            // Taken before the start, because CurrentStream need not hold the stream once it is
            // fading out.
            var stream = state.Preview!.CurrentStream!;
            Assert.True(state.StartGame(static _ => Task.CompletedTask));
            _output.Advance(0.5);
            Assert.Equal(0f, stream.Volume, 3);
        }
        finally
        {
            // The library instance is process-wide, so it is cleared even when an assertion fails;
            // otherwise later tests would see this one.
            _library.SongSelection = null;
            DataLibrary.SetInstance(null);
        }
    }
}
