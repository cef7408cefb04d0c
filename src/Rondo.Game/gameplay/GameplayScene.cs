using System.Numerics;
using Rondo.Audio;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Field;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Input;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Notes;
using Rondo.Game.Gameplay.Slides;
using Rondo.Game.Gameplay.Slides.Geometry;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Gameplay.UI;
using Rondo.Game.Gameplay.UI.Ring;
using Rondo.Game.Scoring;

namespace Rondo.Game.Gameplay;

/// <summary>
/// Builds the play scene: the camera, the background, the managers, the field (ring, the eight buttons, the
/// 33 sensors in five group objects A to E), the input handler and the note templates the pools make notes from.
/// </summary>
public static class GameplayScene
{
    /// <summary>Drawing order of the fixed field (ring, buttons, sensors) and of the background: below every slide arrow and note.</summary>
    public const int FieldOrder = int.MinValue;

    /// <summary>Drawing order of note guides and each connectors: above the slide arrows, below the notes.</summary>
    public const int GuideOrder = 0;

    private static readonly string[] GroupNames = ["A", "B", "C", "D", "E"];

    /// <summary>Registers the builder under the scene name "Gameplay".</summary>
    public static void Register() => SceneManager.Register(Persistent.GameplaySceneName, Build);

    public static void Build(Scene scene)
    {
        // The effects decode on workers from start-up on; a play that comes sooner waits for the rest of them.
        OneShot.WaitUntilLoaded();
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.Transform.LocalPosition = new Vector3(0, 0, -8);
        var cameraManager = cameraObject.AddComponent<CameraManager>();
        cameraManager.fieldRadius = FieldLayout.ButtonRingRadius;

        var managers = new GameObject("Managers");
        managers.AddComponent<ThemeManager>().settings = Persistent.Settings;
        managers.AddComponent<DataManager>();
        managers.AddComponent<MusicManager>();
        managers.AddComponent<GuideSoundManager>();
        var game = managers.AddComponent<GameManager>();
        var statistics = managers.AddComponent<StatisticsManager>();
        AddClearTypeIndicators(statistics);

        var backgroundObject = new GameObject("Background");
        var background = backgroundObject.AddComponent<SpriteRenderer>();
        background.SortingOrder = FieldOrder;
        managers.AddComponent<BackgroundManager>().backgroundRenderer = background;

        var field = BuildField();
        game.playField = field.GetComponent<NoteUpdater>();
        AddRing(field.Transform);
        HitErrorMeter.Add(field.Transform, FieldLayout.ButtonRingRadius, RingNumberOrder + 1);
        var vfx = managers.AddComponent<Vfx>();
        vfx.settings = Persistent.Settings;
        vfx.playField = field.Transform;
        PlayInterface.Build(cameraManager);
    }

    /// <summary>Drawing order of the ring number: above the fixed field, below every note and slide.</summary>
    public const int RingNumberOrder = FieldOrder + 16;

    /// <summary>The number in the middle of the ring, its title above and the health ornament below.</summary>
    private static void AddRing(Transform field)
    {
        var ringObject = new GameObject("RingUI");
        ringObject.Transform.SetParent(field);
        var ring = ringObject.AddComponent<RingUIManager>();
        ring.settings = Persistent.Settings;

        ring.displayHeader = RingLabel(ringObject.Transform, "Header", 0.2f, new Vector3(0, 0.5f, 0));
        ring.displayHeader.Font = EffectTemplates.BoldFont;
        ring.displayText = RingLabel(ringObject.Transform, "Body", 0.56f, new Vector3(0, -0.08f, 0));
        ring.displayText.Font = EffectTemplates.BoldFont;
        var decoration = RingLabel(ringObject.Transform, "Decoration", 0.18f, new Vector3(0, -0.55f, 0));
        decoration.Text = "HP";
        decoration.Color = new Color(0.56f, 0.26f, 0.42f);
        decoration.Visible = false;
        ring.decoration = decoration;

        static TextRenderer RingLabel(Transform parent, string name, float size, Vector3 position)
        {
            var text = new GameObject(name).AddComponent<TextRenderer>();
            text.Transform.SetParent(parent);
            text.Transform.LocalPosition = position;
            text.FontSize = size;
            text.Horizontal = HorizontalAlignment.Center;
            text.Vertical = VerticalAlignment.Middle;
            text.SortingOrder = RingNumberOrder;
            return text;
        }
    }

    /// <summary>The full-combo and all-perfect badges at the top left of the view, hidden until the setting shows them.</summary>
    private static void AddClearTypeIndicators(StatisticsManager statistics)
    {
        statistics.fcIcon = ThemeArt.IndicatorSprite(IndicatorIcon.FullCombo);
        statistics.fcpIcon = ThemeArt.IndicatorSprite(IndicatorIcon.FullComboPlus);
        statistics.apIcon = ThemeArt.IndicatorSprite(IndicatorIcon.AllPerfect);
        statistics.appIcon = ThemeArt.IndicatorSprite(IndicatorIcon.AllPerfectPlus);
        statistics.fcIndicator = Indicator("FullComboIndicator", new Vector3(-6.4f, 3.9f, 0));
        statistics.apIndicator = Indicator("AllPerfectIndicator", new Vector3(-5.1f, 3.9f, 0));

        static SpriteRenderer Indicator(string name, Vector3 position)
        {
            var renderer = new GameObject(name).AddComponent<SpriteRenderer>();
            renderer.Transform.LocalPosition = position;
            renderer.SortingOrder = GuideOrder + 2;
            renderer.Visible = false;
            return renderer;
        }
    }

    private static GameObject BuildField()
    {
        var field = new GameObject("Field");
        var noteUpdater = field.AddComponent<NoteUpdater>();
        noteUpdater.slideSpawner = SlideTemplates.AddManager(field.Transform);
        var art = field.AddComponent<FieldArt>();

        var ring = new GameObject("Ring");
        ring.Transform.SetParent(field.Transform);
        art.ringRenderer = ring.AddComponent<SpriteRenderer>();
        art.ringRenderer.SortingOrder = FieldOrder;

        // Buttons: location i on the ring, each turned so that its lane runs along its local +y.
        var buttonsObject = new GameObject("Buttons");
        buttonsObject.Transform.SetParent(field.Transform);
        var buttons = new TapTarget[8];
        art.buttonRenderers = new SpriteRenderer[8];
        for (var i = 0; i < 8; i++)
        {
            var button = new GameObject($"Button{i + 1}");
            button.Transform.SetParent(buttonsObject.Transform);
            var p = SlideGenerator.GetPosition(i);
            button.Transform.LocalPosition = new Vector3(p, 0);
            button.Transform.LocalRotation = ButtonManager.GetRotation(i);
            buttons[i] = button.AddComponent<TapTarget>();
            art.buttonRenderers[i] = button.AddComponent<SpriteRenderer>();
            art.buttonRenderers[i].SortingOrder = FieldOrder;
        }

        // Sensors: the group is the sibling index of the group object, the index the sensor's own.
        var sensorsObject = new GameObject("Sensors");
        sensorsObject.Transform.SetParent(field.Transform);
        var sensors = new List<TouchTarget>(33);
        var sensorRenderers = new List<SpriteRenderer>(33);
        for (var g = 0; g < GroupNames.Length; g++)
        {
            var group = new GameObject(GroupNames[g]);
            group.Transform.SetParent(sensorsObject.Transform);
            var count = g == 2 ? 1 : 8;
            for (var i = 0; i < count; i++)
            {
                var location = ((g + 0xA) << 4) | i;
                var sensor = new GameObject(Field.Sensors.LocationGroup.Name(location));
                sensor.Transform.SetParent(group.Transform);
                sensor.Transform.LocalPosition = new Vector3(SlideGenerator.GetPosition(location), 0);
                var renderer = sensor.AddComponent<SpriteRenderer>();
                renderer.SortingOrder = FieldOrder;
                sensorRenderers.Add(renderer);
                sensors.Add(sensor.AddComponent<TouchTarget>());
            }
        }
        art.sensorRenderers = sensorRenderers.ToArray();

        var buttonManagerObject = new GameObject("ButtonManager");
        buttonManagerObject.Transform.SetParent(field.Transform);
        var buttonManager = buttonManagerObject.AddComponent<ButtonManager>();
        buttonManager.targets = buttons;
        buttonManager.tapPrefab = NoteTemplates.Tap;
        buttonManager.holdPrefab = NoteTemplates.Hold;

        var touchManagerObject = new GameObject("TouchManager");
        touchManagerObject.Transform.SetParent(field.Transform);
        var touchManager = touchManagerObject.AddComponent<TouchManager>();
        touchManager.targets = sensors.ToArray();
        touchManager.touchPrefab = NoteTemplates.Touch;
        touchManager.touchHoldPrefab = NoteTemplates.TouchHold;
        touchManager.fragmentPrefab = NoteTemplates.Fragment;

        var input = new GameObject("Input");
        input.Transform.SetParent(field.Transform);
        input.AddComponent<InputHandler>();
        var debug = input.AddComponent<InputDebugRenderer>();
        debug.SortingOrder = int.MaxValue;
        return field;
    }
}
