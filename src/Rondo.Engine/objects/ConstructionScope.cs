namespace Rondo.Engine;

/// <summary>
/// While a scope is open, new components are not woken; when the outermost scope closes they all get
/// <c>Awake</c> and <c>OnEnable</c> in creation order. Builders use it so that fields can be filled before
/// any component of the batch runs.
/// </summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly World _world;

    private ConstructionScope(World world)
    {
        _world = world;
        world.BeginConstruction();
    }

    /// <summary>Opens a scope; dispose it to wake the batch.</summary>
    public static ConstructionScope Begin() => new(World.Current);

    public void Dispose() => _world?.EndConstruction();
}
