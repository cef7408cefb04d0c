using System.Globalization;
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>
/// The ring picture sets, found by the resource path the theme settings name
/// ("Rings/IMG_GAME_RING_STYLE_{0}"). The pictures are generated, painted on first use of each style.
/// </summary>
public static class RingSpriteHandlers
{
    public const string PathFormat = "Rings/IMG_GAME_RING_STYLE_{0}";

    private static readonly Lazy<RingSpriteHandler>[] Styles =
    [
        new(() => new RingSpriteHandlerSingle { sprite = RingStyleArt.Simple() }),
        new(() => new RingSpriteHandlerSingle { sprite = RingStyleArt.Dots() }),
        new(() => new RingSpriteHandlerSingle { sprite = RingStyleArt.Thick() }),
        new(() => new RingSpriteHandlerFlipbook { sprites = RingStyleArt.HandDrawn() }),
    ];

    /// <summary>The handler the theme settings choose, or null for no ring picture.</summary>
    public static RingSpriteHandler? For(Themes theme) => theme.RingSpritePath is { } path ? Load(path) : null;

    /// <summary>The handler stored under <paramref name="resourcePath"/>, or null when there is none.</summary>
    public static RingSpriteHandler? Load(string resourcePath)
    {
        for (var i = 0; i < Styles.Length; i++)
            if (resourcePath == string.Format(CultureInfo.InvariantCulture, PathFormat, i)) return Styles[i].Value;
        return null;
    }
}
