using Rondo.Engine;
using Rondo.Engine.Scenes;
using Rondo.Game.Hub;

namespace Rondo.Game.Tests.Hub;

/// <summary>Opaque screens A and C and a see-through popup B, registered as real templates.</summary>
public sealed class ScreenA : Screen<ScreenA, string>
{
    public readonly List<string?> shown = new();

    protected internal override void OnDataChanged() => shown.Add(Data);
}

public sealed class ScreenC : Screen<ScreenC, string>;

public sealed class PopupB : Screen<PopupB, string>
{
    public override bool SeeThrough => true;

    public void Close() => NavigationContext!.Pop();
}

/// <summary>A screen type with no template.</summary>
public sealed class UnregisteredScreen : Screen<UnregisteredScreen, object>;

/// <summary>A headless host with an empty scene holding a navigation that knows the test screens.</summary>
public sealed class NavigationFixture : IDisposable
{
    public const string SceneName = "NavigationTest";

    public readonly HeadlessHost host = new();
    public Navigation navigation = null!;

    public NavigationFixture()
    {
        Register<ScreenA>();
        Register<ScreenC>();
        Register<PopupB>();
        Rondo.Game.Hub.Navigation.InitializeScreenPrefabs();
        SceneManager.Register(SceneName, _ => navigation = new GameObject("Hub").AddComponent<Navigation>());
        host.Start(SceneName);
        host.Step();
    }

    private static void Register<T>() where T : Screen, new() =>
        ScreenTemplates.Register(static root => ScreenTemplates.Prepare<T>(root, out _));

    /// <summary>Steps past any entry or exit animation.</summary>
    public void Settle() => host.Step(30);

    public T Screen<T>() where T : Screen => navigation.Created<T>() ?? throw new InvalidOperationException(typeof(T).Name + " was never created");

    public void Dispose() => host.Dispose();
}
