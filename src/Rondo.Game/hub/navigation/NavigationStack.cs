namespace Rondo.Game.Hub;

/// <summary>
/// The screens shown by a <see cref="Navigation"/>, bottom first, with the data each was pushed with. Plain data,
/// so it can be kept while the play scene runs and loaded into the next Hub's navigation.
/// </summary>
public sealed class NavigationStack
{
    public readonly List<Type> screens = new();
    public readonly List<object?> dataPackets = new();

    public int Count => screens.Count;

    public void Push(Type screenType, object? data)
    {
        screens.Add(screenType);
        dataPackets.Add(data);
    }

    public void RemoveTop()
    {
        screens.RemoveAt(screens.Count - 1);
        dataPackets.RemoveAt(dataPackets.Count - 1);
    }

    public Type? TopType => screens.Count == 0 ? null : screens[^1];
}
