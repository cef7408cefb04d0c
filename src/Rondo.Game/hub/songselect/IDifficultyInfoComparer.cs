using Rondo.Core.Library;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>A sorting method of song selection: an order of difficulties with a name the player reads.</summary>
public interface IDifficultyInfoComparer : IComparer<Difficulty>
{
    /// <summary>Localisation key of the method's name.</summary>
    string Identifier { get; }

    /// <summary>The name in the selected language.</summary>
    string GetName();
}
