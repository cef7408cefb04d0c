/*
 * Fills the scroll view with a row for each available setting of the selected group. Reload
 * returns the current rows to a pool, then walks the group's settings and takes a row for each one
 * shown. The calibration row is kept outside the pool and is only shown or hidden.
 */
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.SettingScreens;

/// <summary>The rows of the selected settings group, in declaration order, without those their availability hides.</summary>
public sealed class SettingsList : Component
{
    public RectTransform? listView;
    public ScrollView? scrollRect;
    private readonly List<SettingsItemWrapper> _visibleItems = [];
    private RowPool? _itemWrapperPool;
    private Calibration.CalibrationRow? _calibrationRow;

    /// <summary>The row that opens the offset calibration (under the judgement offset); null until that tab showed.</summary>
    public Calibration.CalibrationRow? CalibrationRow => _calibrationRow;

    /// <summary>The rows shown, in order.</summary>
    public IReadOnlyList<SettingsItemWrapper> VisibleItems => _visibleItems;

    public void Initialize()
    {
        _itemWrapperPool ??= new RowPool(listView!);
        Reload();
    }

    public void Reload()
    {
        _itemWrapperPool ??= new RowPool(listView!);
        // Stops a scroll still in motion first, so it cannot carry the new rows away from the top.
        scrollRect?.StopMovement();
        if (scrollRect is not null) scrollRect.VerticalNormalizedPosition = 1;
        foreach (var row in _visibleItems) _itemWrapperPool.Release(row);
        _visibleItems.Clear();
        var document = Persistent.Settings;
        var group = SettingsScreen.SelectedGroupOf(document);
        foreach (var config in group.Configs)
        {
            // A setting without an availability tag is shown.
            if (config.TryGetTag(out AvailabilityTag? availability) && !availability.IsAvailable()) continue;
            var row = _itemWrapperPool.Get();
            _visibleItems.Add(row);
            row.Initialize(group, config, document);
            if (group is Judgement judgement && ReferenceEquals(config, judgement.JudgementOffset))
                ShowCalibrationRow();
        }
        if (group is not Judgement)
            _calibrationRow?.GameObject.SetActive(false);
    }

    private void ShowCalibrationRow()
    {
        _calibrationRow ??= Calibration.CalibrationRow.Build(listView!);
        _calibrationRow.GameObject.SetActive(true);
        // Last at this moment means below the offset row just added, which is why this runs inside
        // Reload's loop.
        _calibrationRow.Transform.SetAsLastSibling();
    }
}
