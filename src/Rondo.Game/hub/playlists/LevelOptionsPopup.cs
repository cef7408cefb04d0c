using System.Numerics;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Localisation;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Popups;

namespace Rondo.Game.Hub.Playlists;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// What can be done with one level outside of play: put it in playlists, or delete it with its files (after a
/// confirmation). A click on the background, Close or Escape closes it.
/// </summary>
public sealed class LevelOptionsPopup : PopupScreen<LevelOptionsPopup, Level>
{
    public Label? title;
    public Button? addToPlaylistButton;
    public Button? deleteFilesButton;
    public Button? closeButton;
    public Button? backgroundButton;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static LevelOptionsPopup Build(GameObject root)
    {
        var popup = BuildFrame(root, new Vector2(560, 340), out var panel);
        // The background closes the popup; it is no stop for Tab.
        popup.backgroundButton = popup.dim!.GameObject.AddComponent<Button>();
        popup.backgroundButton.TargetGraphic = popup.dim;
        popup.backgroundButton.HighlightedTint = Color.White;
        popup.backgroundButton.PressedTint = Color.White;
        popup.backgroundButton.Clicked += () => popup.Close();

        popup.title = Widgets.Label(panel, "", 26, HubColors.Title, HorizontalAlignment.Center);
        popup.title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(500, 44));
        popup.addToPlaylistButton = Widgets.Button(panel, "Add to a playlist", new Vector2(400, 56));
        popup.addToPlaylistButton.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(400, 56));
        Widgets.Localize(Widgets.LabelOf(popup.addToPlaylistButton)!, "LEVEL_OPTIONS_ADD_TO_PLAYLIST");
        popup.deleteFilesButton = Widgets.Button(panel, "Delete files", new Vector2(400, 56));
        popup.deleteFilesButton.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(400, 56));
        popup.deleteFilesButton.BaseColor = PlaylistColors.Danger;
        Widgets.Localize(Widgets.LabelOf(popup.deleteFilesButton)!, "LEVEL_OPTIONS_DELETE_FILES");
        popup.closeButton = RowButton(panel, "Close", "COMMON_CLOSE", 0);
        popup.closeButton.Clicked += () => popup.Close();
        popup.addToPlaylistButton.Clicked += popup.AddToPlaylist;
        popup.deleteFilesButton.Clicked += popup.AskToDelete;
        return popup;
    }

    protected internal override void OnDataChanged()
    {
        if (title is not null)
            title.Text = Data?.title ?? "";
        if (addToPlaylistButton is not null)
            UIInput.SetFocus(addToPlaylistButton, reveal: false);
    }

    public void AddToPlaylist()
    {
        if (IsTop && Data is { } level)
            AddToPlaylistScreen.PushTo(NavigationContext!, level);
    }

    public void AskToDelete()
    {
        if (!IsTop || Data is not { } level)
            return;
        var question = Localization.Get("LEVEL_OPTIONS_DELETE_CONFIRM", level.title ?? level.relativePath);
        NavigationContext!.Push<ConfirmationPopup>(new ConfirmationPopup.Options(question, onConfirm: () => Delete(level)));
    }

    private void Delete(Level level)
    {
        Close();
        if (DataLibrary.Instance is not { } library)
            return;
        if (library.DeleteLevelWithFiles(level))
        {
            // Saved now: a run that stops before the next save would otherwise list the level again.
            library.SaveCache();
            Log.Info($"Deleted the level \"{level.relativePath}\" with its files.");
        }
    }

    protected override void Update()
    {
        KeepFocus(addToPlaylistButton);
        if (IsTop && InputSystem.GetKeyDown(Key.Escape))
            Close();
    }
}
