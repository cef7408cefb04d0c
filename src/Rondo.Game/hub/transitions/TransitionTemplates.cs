namespace Rondo.Game.Hub.Transitions;

/// <summary>Stores the templates of the scene transitions in the running host (again on every call: templates are plain recipes).</summary>
public static class TransitionTemplates
{
    public static void Register()
    {
        FocusTransition.Register();
        FreeplayTransition.Register();
    }
}
