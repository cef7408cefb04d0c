using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// The rows of a list: taken from the pool (made when it is empty, shown when taken), given back hidden. Rows keep
/// their controls while pooled, so a tab change rebuilds a control only when its kind differs.
/// </summary>
public sealed class RowPool
{
    public const int Capacity = 10;
    public const int MaxKept = 10000;

    private readonly Stack<SettingsItemWrapper> _idle = new(Capacity);
    private readonly RectTransform _parent;

    public RowPool(RectTransform parent) => _parent = parent;

    public int IdleCount => _idle.Count;

    public SettingsItemWrapper Get()
    {
        var row = _idle.Count > 0 ? _idle.Pop() : SettingsItemWrapper.Build(_parent);
        row.GameObject.SetActive(true);
        row.Transform.SetAsLastSibling();
        return row;
    }

    public void Release(SettingsItemWrapper row)
    {
        if (_idle.Count >= MaxKept)
        {
            Rondo.Engine.GameObject.Destroy(row.GameObject);
            return;
        }
        row.GameObject.SetActive(false);
        _idle.Push(row);
    }
}
