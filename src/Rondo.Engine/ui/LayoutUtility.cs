using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>How layout groups size their children.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred size of an element: its <see cref="LayoutElement"/>'s values where set, else what an
    /// <see cref="ILayoutSource"/> on it prefers, else its current size.
    /// </summary>
    public static Vector2 PreferredSize(RectTransform rect)
    {
        var go = rect.GameObject;
        var element = go.GetComponent<LayoutElement>();
        float w = element is { IsActiveAndEnabled: true, PreferredWidth: >= 0 } ? element.PreferredWidth : -1;
        float h = element is { IsActiveAndEnabled: true, PreferredHeight: >= 0 } ? element.PreferredHeight : -1;
        if (w >= 0 && h >= 0) return new Vector2(w, h);
        Vector2? source = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutSource s and Component { IsActiveAndEnabled: true })
            {
                source = s.PreferredSize;
                break;
            }
        }
        var fallback = source ?? rect.Size;
        return new Vector2(w >= 0 ? w : fallback.X, h >= 0 ? h : fallback.Y);
    }

    /// <summary>The element's share of spare room along one axis (0 when it takes none).</summary>
    public static float Flexible(RectTransform rect, bool horizontal)
    {
        var element = rect.GameObject.GetComponent<LayoutElement>();
        if (element is not { IsActiveAndEnabled: true }) return 0;
        return Math.Max(0, horizontal ? element.FlexibleWidth : element.FlexibleHeight);
    }

    /// <summary>True when a layout group should place this child.</summary>
    internal static bool TakesPart(Transform child, out RectTransform rect)
    {
        rect = null!;
        var go = child.GameObject;
        if (!go.ActiveInHierarchy) return false;
        var r = go.GetComponent<RectTransform>();
        if (r is null) return false;
        if (go.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) return false;
        rect = r;
        return true;
    }
}
