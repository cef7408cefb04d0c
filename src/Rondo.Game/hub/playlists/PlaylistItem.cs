using System.Numerics;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Localisation;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Playlists;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>One playlist in the add-to-playlist list: its name, how many levels it holds, whether the level is in it, rename and delete.</summary>
public sealed class PlaylistItem : Component
{
    public const float Height = 72;
    public const float IndicatorDuration = 0.1f;

    public Playlist? playlist;
    public Label? title;
    public Label? levelCount;
    public Toggle? toggle;
    public RectTransform? indicator;
    public Button? renameButton;
    public Button? deleteButton;

    public static PlaylistItem Build(RectTransform parent, float width)
    {
        var row = Widgets.Panel(parent, "PlaylistItem", UITheme.Control, 10, new Vector2(width, Height));
        row.RaycastTarget = false;
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = Height;
        var item = row.GameObject.AddComponent<PlaylistItem>();
        item.toggle = Widgets.Toggle(row.RectTransform, "", width: 56);
        item.toggle.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56));
        var box = item.toggle.Checkmark!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        item.indicator = item.toggle.Checkmark!.GetComponent<RectTransform>();
        // The item draws the check mark itself (it grows and shrinks instead of blinking).
        item.toggle.Checkmark = null;
        item.title = Widgets.Label(row.RectTransform, "", 24, UITheme.Primary1000, HorizontalAlignment.Left);
        item.title.RectTransform.Stretch(84, 28, 300, 6);
        item.levelCount = Widgets.Label(row.RectTransform, "", 18, UITheme.Muted, HorizontalAlignment.Left);
        item.levelCount.RectTransform.Stretch(84, 6, 300, 40);
        item.renameButton = Widgets.Button(row.RectTransform, "Rename", new Vector2(130, 48));
        item.renameButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-220, 0), new Vector2(130, 48));
        Widgets.Localize(Widgets.LabelOf(item.renameButton)!, "PLAYLIST_RENAME");
        item.deleteButton = Widgets.Button(row.RectTransform, "Delete", new Vector2(130, 48));
        item.deleteButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-76, 0), new Vector2(130, 48));
        item.deleteButton.BaseColor = PlaylistColors.Danger;
        Widgets.Localize(Widgets.LabelOf(item.deleteButton)!, "PLAYLIST_DELETE");
        return item;
    }

    /// <summary>Shows the playlist's name, count and whether the level is in it; <paramref name="animate"/> moves the indicator.</summary>
    public void Redraw(bool isMember, bool animate)
    {
        if (playlist is null)
            return;
        if (title is not null)
            title.Text = playlist.Name;
        if (levelCount is not null)
            levelCount.Text = Localization.Get("PLAYLIST_LEVEL_COUNT", playlist.levelIds.Count);
        toggle?.SetIsOnWithoutNotify(isMember);
        if (indicator is null)
            return;
        // The check mark stays active; its size says whether the level is in the playlist.
        indicator.GameObject.SetActive(true);
        var target = isMember ? 1f : 0f;
        if (animate)
            indicator.Transform.TweenLocalScale(target, IndicatorDuration).SetEase(Ease.OutElastic);
        else
            indicator.Transform.LocalScale = new Vector3(target);
    }
}
