using System.Numerics;
using Rondo.Core.Library;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>A list entry for a difficulty that shrinks a little while pressed and reports a click.</summary>
public abstract class PressableDifficultyItem : ScrollViewItem<Difficulty>, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>What scales while pressed.</summary>
    public RectTransform? content;

    /// <summary>What a click does (the screen selects the entry).</summary>
    public Action<Difficulty>? clicked;

    private TweenHandle _press;

    public void OnPointerDown(PointerEventData eventData) => Press(0.9f);

    public void OnPointerUp(PointerEventData eventData) => Press(1f);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Data is { } difficulty) clicked?.Invoke(difficulty);
    }

    /// <summary>Stops a press animation and restores the full size (when the entry goes back to its pool).</summary>
    protected void ResetPress()
    {
        _press.Kill();
        if (content is not null) content.Transform.LocalScale = Vector3.One;
    }

    private void Press(float scale)
    {
        if (content is null) return;
        _press.Kill();
        _press = content.Transform.TweenLocalScale(new Vector3(scale, scale, 1), 0.1f);
    }
}
