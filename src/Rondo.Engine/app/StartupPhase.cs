namespace Rondo.Engine;

/// <summary>The ordered phases in which start-up hooks run; within a phase, hooks run in the order they were added.</summary>
public enum StartupPhase
{
    /// <summary>First of all, before anything else of the engine is used.</summary>
    SubsystemRegistration,
    /// <summary>After the program's assemblies are loaded.</summary>
    AfterAssembliesLoaded,
    /// <summary>After the window and its GL context are made, before the window shows its first frame.</summary>
    BeforeSplashScreen,
    /// <summary>After the window's first frame, with the renderer ready, before the first scene loads.</summary>
    BeforeSceneLoad,
    /// <summary>Right after the first scene is built, before its components start.</summary>
    AfterSceneLoad,
}
