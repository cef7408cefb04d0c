namespace Rondo.Engine.UI;

/// <summary>Fades a subtree (<see cref="Alpha"/>) and switches its input: <see cref="Interactable"/> for its controls, <see cref="BlocksRaycasts"/> for pointers.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below; nested groups multiply.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes every control below refuse input (they are still drawn and still stop pointers).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointers pass through the whole subtree, as if it were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when no group on <paramref name="go"/> or above it makes it non-interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
