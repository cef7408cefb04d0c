using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// The recipes of the slide objects and the slide manager's place in the field. Objects are built when a pool
/// runs dry, during play, so the theme is up by then and gives the materials.
/// </summary>
public static class SlideTemplates
{
    public static readonly Template<SlideBehaviour> Slide = Template.Create("Slide", BuildSlide);
    public static readonly Template<SlideStarBehaviour> Star = Template.Create("SlideStar", BuildStar);
    public static readonly Template<RegularSlideArrow> Arrow = Template.Create("SlideArrow", BuildArrow);
    public static readonly Template<FanSlideArrow> FanArrow = Template.Create("FanSlideArrow", BuildFanArrow);

    /// <summary>Adds the slide manager (with its debug overlay) under <paramref name="field"/>.</summary>
    public static SlideManager AddManager(Transform field)
    {
        var managerObject = new GameObject("SlideManager");
        managerObject.Transform.SetParent(field);
        var manager = managerObject.AddComponent<SlideManager>();
        manager.slidePrefab = Slide;
        manager.starPrefab = Star;
        manager.arrowPrefab = Arrow;
        manager.fanArrowPrefab = FanArrow;
        var overlay = new GameObject("SlideJudgePath");
        overlay.Transform.SetParent(managerObject.Transform);
        manager.judgePathRenderer = overlay.AddComponent<SlideJudgePathRenderer>();
        manager.judgePathRenderer.SortingOrder = int.MaxValue;
        manager.judgePathRenderer.Visible = false;
        return manager;
    }

    private static SlideBehaviour BuildSlide(GameObject root) => root.AddComponent<SlideBehaviour>();

    private static SlideStarBehaviour BuildStar(GameObject root)
    {
        var star = root.AddComponent<SlideStarBehaviour>();
        star.spriteRenderer = root.AddComponent<SpriteRenderer>();
        star.spriteRenderer.Material = ThemeManager.Instance?.NoteMaterial;
        star.appearance = root.AddComponent<NoteAppearance>();
        return star;
    }

    private static RegularSlideArrow BuildArrow(GameObject root)
    {
        var arrow = root.AddComponent<RegularSlideArrow>();
        arrow.spriteRenderer = root.AddComponent<SpriteRenderer>();
        return arrow;
    }

    private static FanSlideArrow BuildFanArrow(GameObject root)
    {
        var arrow = root.AddComponent<FanSlideArrow>();
        arrow.spriteRenderer = root.AddComponent<SpriteRenderer>();
        return arrow;
    }
}
