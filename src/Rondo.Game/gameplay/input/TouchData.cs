using System.Numerics;
using Rondo.Engine.Input;
using Rondo.Game.Gameplay.Field;

namespace Rondo.Game.Gameplay.Input;

/// <summary>One finger being tracked: where it is on the play field and which buttons and sensors it is on.</summary>
public sealed class TouchData
{
    private static readonly Stack<List<Target>> ListPool = new(2 * 16);
    private static readonly Stack<TouchData> DataPool = new(16);

    public Vector3 position;
    public Touch touchData;
    /// <summary>Engine real time when the finger was first seen (for the debug drawing).</summary>
    public float startTime;
    public List<Target> tapTargets = null!;
    public List<Target> touchTargets = null!;

    private TouchData()
    {
    }

    /// <summary>A tracked finger with two lists from the shared pool.</summary>
    public static TouchData Create(Touch touch, Vector3 playfieldPosition)
    {
        var data = DataPool.Count > 0 ? DataPool.Pop() : new TouchData();
        data.tapTargets = TakeList();
        data.touchTargets = TakeList();
        data.startTime = (float)Engine.Timing.Time.RealTime;
        data.touchData = touch;
        data.position = playfieldPosition;
        return data;
    }

    public void Update(Vector3 playfieldPosition) => position = playfieldPosition;

    /// <summary>Empties both lists and gives them (and this record) back to the pool.</summary>
    public void Dispose()
    {
        GiveBack(tapTargets);
        GiveBack(touchTargets);
        tapTargets = null!;
        touchTargets = null!;
        DataPool.Push(this);
    }

    private static List<Target> TakeList() => ListPool.Count > 0 ? ListPool.Pop() : new List<Target>(4);

    private static void GiveBack(List<Target> list)
    {
        list.Clear();
        ListPool.Push(list);
    }
}
