/*
 * Fills a cover grid and a title list with the same long run of entries, to try out scrolling,
 * view reuse and cover loading. Run sets up logging, settings and the image loader in startup
 * hooks, which must be done before the scene's driver uses them. Build lays out empty widgets and
 * hands them to SampleDriver, whose Start loads the library and binds the data. Update handles
 * keys and reports how many views and covers exist. The lists show each entry through CoverTile or
 * TitleRow, whose templates build a view once and whose OnDataUpdated fills it with the current
 * entry.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Logging;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Widgets.Images;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Samples;

/// <summary>
/// The recycling lists and the cover loader at work: a grid of the installed levels' covers and a list of their
/// titles, each repeated to a few hundred entries so there is something to scroll. The wheel, a drag, Page Up /
/// Down, Home and End scroll the list under the mouse; G and L scroll the grid and the list to a random entry
/// (G with Shift jumps), - and = change the interface scale setting. Escape quits.
/// </summary>
internal static class ListsSample
{
    public const string SceneName = "ListsSample";

    public static int Run(string[] args)
    {
        var repeat = 60;
        var at = Array.IndexOf(args, "--repeat");
        // Without the option the count stays 60. Text that is not a number sets it to 0, which the
        // scene registration below raises to 1, so each level then appears once.
        if (at >= 0 && at + 1 < args.Length) int.TryParse(args[at + 1], out repeat);
        Application.AddStartupHook(StartupPhase.SubsystemRegistration, static () => EngineLogSink.Install());
        // Runs before the first scene loads, since SampleDriver reads Persistent for both the
        // library's folder and the settings, and since the scene must be registered by the time
        // FirstScene is looked up.
        Application.AddStartupHook(StartupPhase.BeforeSceneLoad, () =>
        {
            Persistent.Initialize(Rondo.Core.DataFolder.Path);
            ImageLoader.ResetImages();
            SceneManager.Register(SceneName, _ => Build(Math.Max(1, repeat)));
        });
        return Application.Run(new ApplicationOptions
        {
            Name = "Rondo lists sample",
            Width = 1280,
            Height = 720,
            DataPath = Rondo.Core.DataFolder.Path,
            FirstScene = SceneName,
            CreatePipeline = static () => new RenderPipeline(),
        });
    }

    private static void Build(int repeat)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.06f, 0.07f, 0.12f, 1);
        var canvas = Widgets.Canvas("Lists");
        var root = canvas.RectTransform;

        var grid = ListWidgets.Grid<GridView<Level>, Level>(root, "Covers", new Vector2(800, 600), CoverTile.Template, 16, 16, 12, 12);
        // The grid takes the left 65 percent of the canvas and the list the rest, so both follow
        // the window's size.
        grid.RectTransform.AnchorMin = new Vector2(0, 0);
        grid.RectTransform.AnchorMax = new Vector2(0.65f, 1);
        // The margins of 12 on either side of the split make a gap of 24, equal to the outer
        // margins. The 72 at the top leaves room for the status line, which lies between 12 and 64
        // below the top edge.
        grid.RectTransform.SetOffsets(new Vector2(24, 24), new Vector2(-12, -72));

        var list = ListWidgets.VerticalList<VerticalListView<Level>, Level>(root, "Titles", new Vector2(400, 600), TitleRow.Template, 6, 8, 8);
        list.RectTransform.AnchorMin = new Vector2(0.65f, 0);
        list.RectTransform.AnchorMax = new Vector2(1, 1);
        list.RectTransform.SetOffsets(new Vector2(12, 24), new Vector2(-24, -72));

        var status = Widgets.Label(root, "Loading the library…", 22, horizontal: HorizontalAlignment.Left);
        status.RectTransform.AnchorMin = new Vector2(0, 1);
        status.RectTransform.AnchorMax = new Vector2(1, 1);
        status.RectTransform.Pivot = new Vector2(0.5f, 1);
        status.RectTransform.SetOffsets(new Vector2(24, -64), new Vector2(-24, -12));

        var driver = new GameObject("Driver").AddComponent<SampleDriver>();
        // Start uses the grid and the list without a null check, so they must be set here before
        // it reaches them.
        driver.grid = grid;
        driver.list = list;
        driver.status = status;
        driver.repeat = repeat;
    }

    private sealed class SampleDriver : Component
    {
        public GridView<Level>? grid;
        public VerticalListView<Level>? list;
        public Label? status;
        public int repeat;
        /// <summary>
        /// A fixed seed, so the same keys in the same order lead to the same entries in each run.
        /// The grid and the list draw from one sequence.
        /// </summary>
        private readonly Random _random = new(7);
        /// <summary>
        /// True once both lists have their data; until then Update handles Escape only.
        /// </summary>
        private bool _ready;
        private int _frames;

        /// <summary>
        /// Nothing can await an async void method, so an exception has to be caught inside it; the
        /// catch logs it and shows it in the status line.
        /// </summary>
        protected override async void Start()
        {
            try
            {
                var library = await DataLibrary.LoadFromDisk(new LibraryFolders(Persistent.PersistentDataPath), SynchronizationContext.Current);
                // Brings the library up to date only when it is not already, and passes the exit
                // token so that quitting can cancel a long update.
                if (!library.IsSynchronized()) await library.UpdateAll(null, Application.ExitCancellationToken);
                var levels = library.LevelMetadata.Values.OrderBy(l => l.title, StringComparer.CurrentCultureIgnoreCase).ToList();
                var entries = new List<Level>(levels.Count * repeat);
                // Adds the same Level objects again, not copies: 10 levels with a repeat of 60
                // give 600 entries but at most 10 different covers.
                for (var i = 0; i < repeat; i++) entries.AddRange(levels);
                grid!.BindSettings(Persistent.Settings);
                list!.BindSettings(Persistent.Settings);
                grid.SetDataSource(entries);
                list.SetDataSource(entries);
                _ready = true;
                if (levels.Count == 0 && status is not null)
                    status.Text = "No levels installed: run the game once (dotnet run --project src/Rondo -- --auto).";
            }
            catch (Exception e)
            {
                Log.Error("The lists sample could not load the library", e);
                if (status is not null) status.Text = "The library could not be loaded: " + e.Message;
            }
        }

        protected override void Update()
        {
            // Checked before the ready test, so the sample can be left while the library is still
            // loading.
            if (InputSystem.GetKeyDown(Key.Escape)) Application.Quit();
            if (!_ready || grid is null || list is null) return;
            var count = grid.DataSource.Count;
            if (InputSystem.GetKeyDown(Key.G))
            {
                var index = _random.Next(count);
                // With the left Shift key held the grid goes straight to the entry; otherwise it
                // scrolls there.
                if (InputSystem.GetKey(Key.LeftShift)) grid.JumpToIndex(index);
                else grid.ScrollToIndex(index, 0.8f);
            }
            if (InputSystem.GetKeyDown(Key.L)) list.ScrollToIndex(_random.Next(count), 0.8f);
            if (InputSystem.GetKeyDown(Key.Minus)) ChangeScale(-0.1f);
            if (InputSystem.GetKeyDown(Key.Equals)) ChangeScale(0.1f);
            // Refreshed on every 20th frame after loading, so the text is not rebuilt each frame.
            // Comparing the entries with the created views shows whether views are being reused.
            if (++_frames % 20 == 0 && status is not null)
                status.Text = $"{count} entries · grid {grid.FirstShownIndex}–{grid.LastShownIndex} in {grid.CreatedItemCount} views · " +
                              $"list {list.FirstShownIndex}–{list.LastShownIndex} in {list.CreatedItemCount} views · " +
                              $"covers {ImageLoader.LoadedCount} loaded, {ImageLoader.UnusedCount} unused · scale {Canvas.InterfaceScale:0.0}";
        }

        private static void ChangeScale(float step)
        {
            var setting = Persistent.Settings.Graphics.UIScaleFactor;
            // Rounding to tenths keeps repeated steps from gathering floating-point error, and the
            // clamp stops at the ends: from 2.0 a further step up gives 2.1 and comes back as 2.0.
            var value = Math.Clamp(MathF.Round((setting.Value + step) * 10) / 10, 0.5f, 2f);
            // Nothing else applies the setting to the canvases yet; the sample does it for itself.
            Canvas.InterfaceScale = value / 1.1f;
            // Stores the value before the division by 1.1. The status line shows the divided one,
            // so a setting of 2.0 reads there as 1.8.
            setting.Set(value);
        }
    }

    /// <summary>A cover with the title under it.</summary>
    private sealed class CoverTile : ScrollViewItem<Level>
    {
        /// <summary>
        /// Nullable because the template can assign them only after AddComponent has created the
        /// tile.
        /// </summary>
        public CoverImage? cover;
        public Label? title;

        /// <summary>
        /// Builds one tile, with no entry in it yet. The picture starts 8 below the top and is 164
        /// high, so it ends at 172; the title's box begins at 176 of the 224, leaving a gap of 4.
        /// </summary>
        public static readonly Template<ScrollViewItem<Level>> Template = Rondo.Engine.Template.Create<ScrollViewItem<Level>>("CoverTile", root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(180, 224);
            var back = root.AddComponent<Image>();
            back.Sprite = UISprites.RoundedRect(10);
            back.Type = ImageType.Sliced;
            back.Color = UITheme.Control;
            var tile = root.AddComponent<CoverTile>();
            var picture = Widgets.Element(rect, "Cover");
            picture.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(164, 164));
            var image = picture.GameObject.AddComponent<Image>();
            image.Color = Color.White;
            // A cover that is not square is fitted into the square and not stretched.
            image.PreserveAspect = true;
            // Keeps the picture out of pointer hit tests, leaving the tile's background to receive
            // them.
            image.RaycastTarget = false;
            tile.cover = picture.GameObject.AddComponent<CoverImage>();
            tile.cover.image = image;
            tile.title = Widgets.Label(rect, "", 18);
            tile.title.RectTransform.AnchorMin = new Vector2(0, 0);
            tile.title.RectTransform.AnchorMax = new Vector2(1, 0);
            tile.title.RectTransform.Pivot = new Vector2(0.5f, 0);
            tile.title.RectTransform.SetOffsets(new Vector2(8, 6), new Vector2(-8, 48));
            return tile;
        });

        /// <summary>
        /// Runs again when a reused tile gets another entry, so it must set everything that differs
        /// between entries. Index counts from 0 and the shown number from 1.
        /// </summary>
        protected override void OnDataUpdated()
        {
            if (Data is null) return;
            title!.Text = $"{Index + 1}. {Data.title}";
            // A missing or empty file name passes null, so the tile does not go on asking for the
            // previous entry's cover.
            cover!.Show(Data.coverFileName is { Length: > 0 } file ? Data.GetFullPath(file) : null);
        }

        /// <summary>
        /// A tile that goes out of use gives up its cover, so it does not carry the last entry's
        /// picture along.
        /// </summary>
        protected override void OnRelease() => cover?.Clear();
    }

    /// <summary>Title and artist in one row.</summary>
    private sealed class TitleRow : ScrollViewItem<Level>
    {
        public Label? title, artist;

        /// <summary>
        /// Both labels stretch with the row, so they follow whatever width the list gives it; the
        /// texts stay empty until an entry arrives.
        /// </summary>
        public static readonly Template<ScrollViewItem<Level>> Template = Rondo.Engine.Template.Create<ScrollViewItem<Level>>("TitleRow", root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(360, 64);
            var back = root.AddComponent<Image>();
            back.Sprite = UISprites.RoundedRect(8);
            back.Type = ImageType.Sliced;
            back.Color = UITheme.Control;
            var row = root.AddComponent<TitleRow>();
            row.title = Widgets.Label(rect, "", 20, horizontal: HorizontalAlignment.Left);
            row.title.RectTransform.Stretch(14, 28, 10, 4);
            row.artist = Widgets.Label(rect, "", 16, UITheme.Muted, horizontal: HorizontalAlignment.Left);
            row.artist.RectTransform.Stretch(14, 4, 10, 34);
            return row;
        });

        protected override void OnDataUpdated()
        {
            if (Data is null) return;
            title!.Text = $"{Index + 1}. {Data.title}";
            // An entry without an artist writes an empty text, which clears the name a reused row
            // showed before.
            artist!.Text = Data.artist ?? "";
        }
    }
}
