namespace Rondo.Game.Hub.Transitions;

/// <summary>Stores the templates of the scene transitions (again on every call: templates are plain recipes).</summary>
public static class TransitionTemplates
{
    /// <summary>At process start: the templates stored, and no transition running.</summary>
    public static void Initialize()
    {
        SceneTransition.ResetState();
        Register();
    }

    public static void Register()
    {
        FocusTransition.Register();
        FreeplayTransition.Register();
    }
}
