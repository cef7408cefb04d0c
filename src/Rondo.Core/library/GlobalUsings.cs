global using LevelInstallationResult = Rondo.Core.Library.InstallationResult<Rondo.Core.Library.Level>;
global using PlaylistInstallationResult = Rondo.Core.Library.InstallationResult<Rondo.Core.Library.Playlist>;
