/*
 * Registers a builder for the results scene and, when the scene is built, creates its objects and
 * hands them to ResultsManager. Nothing here knows the play: the cover keeps a plain colour, the
 * ticket container stays empty, and the notice and message start hidden. ResultsManager.Start then
 * decides between creating a ticket in the container and showing the message.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Scoring.Results;

/// <summary>Builds the "Results" scene: camera, the cover behind everything, the ticket's place and the navigation panel.</summary>
public static class ResultsScene
{
    public static void Register() => SceneManager.Register(Persistent.ResultsSceneName, Build);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = UITheme.Primary50;
        camera.Transform.LocalPosition = new Vector3(0, 0, -8);

        // A canvas of its own with a lower sorting order keeps the cover and its shade behind the
        // ticket, and lets the intro scale the cover alone.
        var back = Widgets.Canvas("Background", sortingOrder: -10);
        var backRoot = back.RectTransform;
        var background = Widgets.Element(backRoot, "Cover").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1920, 1920));
        var cover = background.GameObject.AddComponent<Image>();
        cover.Color = UITheme.Primary100;
        cover.RaycastTarget = false;
        // Dims the cover so that the ticket reads over any picture.
        TicketViews.Fill(backRoot, "Shade", new Color(0.01f, 0.02f, 0.04f, 0.6f));

        var canvas = Widgets.Canvas("Results");
        var root = canvas.RectTransform;
        var container = Widgets.Element(root, "TicketContainer").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 960));

        var notice = Widgets.Label(root, ResultsManager.LegacySlideNotice, 20, ResultsColors.Gold, HorizontalAlignment.Center);
        notice.GameObject.Name = "LegacySlideNotice";
        notice.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(900, 32));
        notice.GameObject.SetActive(false);

        var message = Widgets.Label(root, "", 26, UITheme.Primary1000, HorizontalAlignment.Center);
        message.GameObject.Name = "Message";
        message.RichText = true;
        message.Wrap = true;
        message.RectTransform.Stretch(60, 140, 60, 60);
        message.GameObject.SetActive(false);

        var navigation = Widgets.Panel(root, "Navigation", UITheme.Surface, size: new Vector2(460, 64)).RectTransform;
        navigation.Place(new Vector2(0.5f, 0), new Vector2(0, ResultsManager.NavigationY), new Vector2(460, 64));
        // Centre pivot, so the Y of 58 is the middle of the 64 high panel: it spans 26 to 90 above
        // the bottom edge. The intro's start at -64 relies on this too, putting the panel's top at
        // -32, out of sight.
        navigation.Pivot = new Vector2(0.5f);
        var retry = Widgets.Button(navigation, ResultsManager.RetryText, new Vector2(210, UITheme.ControlHeight));
        retry.GameObject.Name = "Retry";
        retry.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(210, UITheme.ControlHeight));
        var next = Widgets.Button(navigation, ResultsManager.ContinueText, new Vector2(210, UITheme.ControlHeight));
        next.GameObject.Name = "Continue";
        next.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(210, UITheme.ControlHeight));
        ((Image)next.TargetGraphic!).Color = UITheme.Primary500;

        // ResultsManager.Start reads these fields without null checks, so a new field there has to
        // be filled here as well.
        var manager = new GameObject("ResultsManager").AddComponent<ResultsManager>();
        manager.canvas = canvas;
        manager.background = background;
        manager.cover = cover;
        manager.ticketContainer = container;
        manager.navigation = navigation;
        manager.continueButton = next;
        manager.retryButton = retry;
        manager.legacyNotice = notice;
        manager.message = message;
        _ = scene;
    }
}
