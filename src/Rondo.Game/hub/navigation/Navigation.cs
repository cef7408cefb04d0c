using Rondo.Engine;
using Rondo.Engine.Resources;
using Rondo.Engine.Tasks;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub;

/// <summary>
/// Shows the Hub's screens through one stack: push (with a data packet), pop, prompt (push and wait until it
/// is closed). A screen that covers the view hides the screens beneath it once it has entered; see-through
/// screens leave them drawn. Each screen type is made once from its template and reused.
/// </summary>
public sealed class Navigation : Component
{
    private static readonly Dictionary<Type, Template<Screen>> s_screenPrefabs = new();

    private readonly Dictionary<Type, Screen> _createdScreens = new();
    private TweenHandle _currentAnimation;

    /// <summary>The current stack; a new empty one for every navigation.</summary>
    public NavigationStack stack = new();

    /// <summary>Raised on every pop with the screen that was closed.</summary>
    public event Action<Screen>? screenClosed;

    /// <summary>All screen templates, by screen type.</summary>
    public static IReadOnlyDictionary<Type, Template<Screen>> screenPrefabs => s_screenPrefabs;

    /// <summary>Maps every template stored under "UI/Screens" by its type (at start-up, after the templates are registered).</summary>
    public static void InitializeScreenPrefabs()
    {
        s_screenPrefabs.Clear();
        foreach (var (path, template) in TemplateLibrary.All<Screen>(ScreenTemplates.Folder))
        {
            if (ScreenTemplates.TypeOf(path[(path.LastIndexOf('/') + 1)..]) is { } type)
                s_screenPrefabs[type] = template;
        }
    }

    /// <summary>True while a push or pop animation runs.</summary>
    public bool Animating => _currentAnimation.IsActive;

    /// <summary>The created screen of <paramref name="type"/>, or a new one made from its template.</summary>
    /// <exception cref="KeyNotFoundException">No template of that type was loaded.</exception>
    public Screen GetOrCreateScreen(Type screenType)
    {
        if (_createdScreens.TryGetValue(screenType, out var created) && !created.IsDestroyed)
            return created;
        var template = TemplateOf(screenType);
        var screen = template.Instantiate();
        // A new screen waits hidden until it is pushed or shown from below.
        screen.GameObject.SetActive(false);
        _createdScreens[screenType] = screen;
        return screen;
    }

    /// <summary>The created screen of <typeparamref name="T"/>, if it was made already.</summary>
    public T? Created<T>() where T : Screen => _createdScreens.GetValueOrDefault(typeof(T)) as T;

    private static Template<Screen> TemplateOf(Type screenType) =>
        s_screenPrefabs.GetValueOrDefault(screenType) ?? throw new KeyNotFoundException($"Screen of type {screenType.Name} not found");

    public void Push<T>(object? data = null, bool animate = true) where T : Screen => Push(typeof(T), data, animate);

    public void Push(Type screenType, object? data, bool animate = true)
    {
        CompleteAnimation();
        if (stack.TopType == screenType)
            animate = false;
        var screen = GetOrCreateScreen(screenType);
        stack.Push(screenType, data);
        Give(screen, data, stack.Count);
        Core.Log.Info($"Screen {screenType.Name} shown.");
        ReleaseFocusOutside(screen);
        var sequence = Tween.Sequence().Append(screen.OnPush());
        if (!screen.SeeThrough)
            sequence.AppendCallback(HideBackgroundScreens);
        _currentAnimation = sequence;
        if (!animate)
            CompleteAnimation();
    }

    public void PushHidden<T>(object? data = null) where T : Screen => PushHidden(typeof(T), data);

    /// <summary>Adds an entry without showing it: it appears when the screens above it are popped.</summary>
    public void PushHidden(Type screenType, object? data)
    {
        TemplateOf(screenType);
        CompleteAnimation();
        if (stack.TopType == screenType)
            return;
        stack.Push(screenType, data);
    }

    public Task Prompt<T>(object? data = null, bool animate = true) where T : Screen => Prompt(typeof(T), data, animate);

    /// <summary>Pushes the screen and completes once it (and anything pushed above it) has been popped.</summary>
    public async Task Prompt(Type screenType, object? data, bool animate = true)
    {
        var count = stack.Count;
        await GameTask.SwitchToMain();
        Push(screenType, data, animate);
        await GameTask.WaitUntil(() => stack.Count <= count || IsDestroyed);
    }

    /// <summary>
    /// Closes the top screen. The last screen is never popped (a Hub with nothing on it could not be left or used);
    /// the call returns false then.
    /// </summary>
    public bool Pop()
    {
        CompleteAnimation();
        if (stack.Count <= 1)
            return false;
        var type = stack.screens[^1];
        var screen = GetOrCreateScreen(type);
        // A popup over an entry that was pushed hidden uncovers it too: it was never shown.
        if (!screen.SeeThrough || !IsShown(stack.Count - 2))
            ShowBackgroundScreens();
        stack.RemoveTop();
        if (stack.TopType != type)
        {
            ReleaseFocusInside(screen);
            _currentAnimation = Tween.Sequence().Append(screen.OnPop());
        }
        else
        {
            // The same instance shows the entry below: it takes that entry's data, without leaving.
            Give(screen, stack.dataPackets[^1], stack.Count);
        }
        screenClosed?.Invoke(screen);
        return true;
    }

    /// <summary>Replaces the shown stack with <paramref name="navigationStack"/> (a stack kept across a play).</summary>
    public void LoadStack(NavigationStack navigationStack)
    {
        CompleteAnimation();
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (_createdScreens.GetValueOrDefault(stack.screens[i]) is { IsDestroyed: false, Visible: true } screen)
            {
                screen.OnPop().Complete();
                screenClosed?.Invoke(screen);
            }
        }
        stack = navigationStack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var screen = GetOrCreateScreen(stack.screens[i]);
            Give(screen, stack.dataPackets[i], i + 1);
            screen.OnPush().Complete();
            Core.Log.Info($"Screen {screen.GetType().Name} shown again.");
            if (!screen.SeeThrough)
                break;
        }
    }

    // The keyboard belongs to the screen on top. A control of a screen beneath (still shown under a see-through one)
    // or of a screen on its way out would otherwise keep taking Enter and keep Tab among its own controls.
    private static void ReleaseFocusOutside(Screen top)
    {
        if (UIInput.Focused is { } focused && !focused.Transform.IsChildOf(top.Transform))
            UIInput.SetFocus(null);
    }

    private static void ReleaseFocusInside(Screen leaving)
    {
        if (UIInput.Focused is { } focused && focused.Transform.IsChildOf(leaving.Transform))
            UIInput.SetFocus(null);
    }

    /// <summary>The screen on top, when there is one.</summary>
    public Screen? Top => stack.TopType is { } type ? _createdScreens.GetValueOrDefault(type) : null;

    private bool IsShown(int index) =>
        _createdScreens.GetValueOrDefault(stack.screens[index]) is { IsDestroyed: false, Visible: true };

    private void Give(Screen screen, object? data, int position)
    {
        screen.NavigationContext = this;
        screen.underlyingData = data;
        screen.SetSortingOrder(position);
        screen.OnDataChanged();
    }

    private void CompleteAnimation()
    {
        if (_currentAnimation.IsActive)
            _currentAnimation.Complete();
        _currentAnimation = default;
    }

    private void HideBackgroundScreens()
    {
        if (stack.Count == 0)
            return;
        var top = _createdScreens.GetValueOrDefault(stack.screens[^1]);
        if (top is null || top.SeeThrough)
            return;
        for (var i = stack.Count - 2; i >= 0; i--)
        {
            var screen = _createdScreens.GetValueOrDefault(stack.screens[i]);
            if (screen == top)
                continue;
            if (screen is null || screen.IsDestroyed || !screen.Visible)
                break;
            screen.OnPop().Complete();
        }
    }

    private void ShowBackgroundScreens()
    {
        for (var i = stack.Count - 2; i >= 0; i--)
        {
            var screen = GetOrCreateScreen(stack.screens[i]);
            if (screen.Visible)
                break;
            Give(screen, stack.dataPackets[i], i + 1);
            screen.OnPush().Complete();
            if (!screen.SeeThrough)
                break;
        }
    }
}
