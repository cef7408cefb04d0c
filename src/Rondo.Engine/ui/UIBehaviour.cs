namespace Rondo.Engine.UI;

/// <summary>Base of the interface components: each lives on an object with a <see cref="UI.RectTransform"/> (added when missing).</summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is { IsDestroyed: false }) return _rect;
            _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    protected override void Awake() => _ = RectTransform;
}
