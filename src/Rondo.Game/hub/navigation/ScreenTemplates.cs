using Rondo.Engine;
using Rondo.Engine.Resources;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using UIWidgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// Where screen templates are kept: under "UI/Screens/" + the screen's type name in the template library, with
/// the type recorded so the navigation can map each template by its type.
/// </summary>
public static class ScreenTemplates
{
    public const string Folder = "UI/Screens";

    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal);

    /// <summary>Stores the template of <typeparamref name="T"/>; <paramref name="build"/> fills a root prepared by <see cref="Prepare{T}"/>.</summary>
    public static void Register<T>(Func<GameObject, T> build) where T : Screen
    {
        Types[typeof(T).Name] = typeof(T);
        TemplateLibrary.Register(Folder + "/" + typeof(T).Name, new Template<Screen>(typeof(T).Name, build));
    }

    /// <summary>The type of the template stored under <paramref name="name"/>, if one was registered here.</summary>
    public static Type? TypeOf(string name) => Types.GetValueOrDefault(name);

    /// <summary>
    /// Makes <paramref name="root"/> a screen: a canvas over the whole view with a group that fades it, a
    /// stretched "Content" child that the default animations move, and the component <typeparamref name="T"/>.
    /// </summary>
    public static T Prepare<T>(GameObject root, out RectTransform content) where T : Screen, new()
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasGroup>();
        content = UIWidgets.Element(root.GetComponent<RectTransform>()!, "Content");
        content.Stretch();
        return root.AddComponent<T>();
    }
}
