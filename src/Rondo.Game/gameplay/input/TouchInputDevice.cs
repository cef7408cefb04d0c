using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Gameplay.Input;

/// <summary>
/// Fingers (and the mouse, which the engine reports as one finger) on the play field: a finger is on a
/// button inside a band around the ring and a sector around the button's direction, and on a sensor inside
/// a circle around it. The tests are repeated every frame, so a sliding finger moves its interactions.
/// </summary>
public sealed class TouchInputDevice : InputDevice
{
    /// <summary>Hit radius of a sensor of group A to E, before the sensor-radius setting.</summary>
    public static readonly float[] GroupRadius = [2.0f, 1.4f, 1.8f, 1.8f, 1.4f];

    /// <summary>Factor from a sensor's position to the centre of its hit circle, by group.</summary>
    public static readonly float[] GroupOffsets = [SensorLayout.AreaAHitCentreScale, 1f, 1f, 1f, 1f];

    private static readonly Color FingerColor = new(0.2f, 0.9f, 1f, 0.8f);
    private static readonly Color ButtonHitboxColor = new(1f, 0.85f, 0.2f, 0.35f);
    private static readonly Color SensorHitboxColor = new(0.4f, 1f, 0.5f, 0.5f);

    private readonly Dictionary<int, TouchData> _touches = new();
    private readonly float _thickness;
    private readonly float _angleThresholdRadians;
    private readonly float _offset;
    private readonly float _touchRadiusMultiplier;
    private readonly Vector2 _origin;

    /// <param name="origin">World position of the play field's centre (the input handler's object).</param>
    public TouchInputDevice(Vector2 origin = default)
    {
        var judgement = Persistent.Settings.Judgement;
        _thickness = judgement.ButtonThickness.Value;
        _angleThresholdRadians = judgement.ButtonAngleThreshold.Value * 0.5f * MathF.PI / 180f;
        _offset = judgement.ButtonOffset.Value;
        _touchRadiusMultiplier = judgement.TouchSensorRadius.Value;
        _origin = origin;
    }

    /// <summary>The play scene's main camera.</summary>
    public static Camera? Camera => CameraManager.MainCamera;

    /// <summary>Fingers tracked now.</summary>
    public int TrackedCount => _touches.Count;

    /// <summary>Centre of a sensor's hit circle in the play-field frame.</summary>
    public static Vector3 GetOffsetPosition(TouchTarget target) =>
        target.Transform.LocalPosition * GroupOffsets[target.group];

    public override void OnUpdate(bool dropOnly)
    {
        UpdateTouches(dropOnly);
        UpdateTargets();
    }

    public void UpdateTouches(bool dropOnly)
    {
        var count = InputSystem.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = InputSystem.GetTouch(i);
            if (dropOnly || !touch.IsInProgress)
            {
                // A lifted finger leaves at its event's time; one let go by a pause or auto-play now.
                if (_touches.Remove(touch.FingerId, out var removed))
                    Drop(removed, dropOnly ? MusicManager.Time : MusicManager.TimeAt(touch.Timestamp));
                continue;
            }
            var position = ToPlayfield(touch.Position);
            if (_touches.TryGetValue(touch.FingerId, out var known))
            {
                known.touchData = touch;
                known.Update(position);
            }
            else
            {
                _touches.Add(touch.FingerId, TouchData.Create(touch, position));
            }
        }
    }

    private Vector3 ToPlayfield(Vector2 screen)
    {
        if (Camera is not { } camera)
            return new Vector3(float.PositiveInfinity, float.PositiveInfinity, 0);
        var world = camera.ScreenToWorldPoint(screen);
        return new Vector3(world.X - _origin.X, world.Y - _origin.Y, 0);
    }

    private static void Drop(TouchData data, double time)
    {
        foreach (var target in data.tapTargets)
            target.RemoveInteraction(time);
        foreach (var target in data.touchTargets)
            target.RemoveInteraction(time);
        data.Dispose();
    }

    /// <summary>
    /// The chart time of what the finger did this frame: landing (its down event) or moving (its latest event), so
    /// a press is judged at the event's time, not the frame's.
    /// </summary>
    private static double EventTime(in Touch touch) =>
        MusicManager.TimeAt(touch.Phase == TouchPhase.Began ? touch.StartTimestamp : touch.Timestamp);

    public void UpdateTargets()
    {
        foreach (var entry in _touches)
        {
            UpdateTapTargets(entry.Value);
            UpdateTouchTargets(entry.Value);
        }
    }

    public void UpdateTapTargets(TouchData touch)
    {
        var buttons = ButtonManager.Instance;
        var list = touch.tapTargets;
        var r = new Vector2(touch.position.X, touch.position.Y).Length();
        var ring = NoteUpdater.PlayFieldRadius + _offset;
        var time = EventTime(touch.touchData);
        if (buttons is null || r < ring - _thickness / 2 || r > ring + _thickness / 2 || r == 0)
        {
            foreach (var target in list)
                target.RemoveInteraction(time);
            list.Clear();
            return;
        }

        var k = MathF.Cos(_angleThresholdRadians);
        var direction = new Vector3(touch.position.X / r, touch.position.Y / r, 0);
        var sparing = touch.touchData.Phase != TouchPhase.Began;
        foreach (var button in buttons.targets)
        {
            var d = Vector3.Dot(direction, button.Transform.LocalPosition / NoteUpdater.PlayFieldRadius);
            var index = list.IndexOf(button);
            if (index >= 0 && !(k <= d))
            {
                list[index] = list[^1];
                list.RemoveAt(list.Count - 1);
                button.RemoveInteraction(time);
            }
            else if (index < 0 && k <= d)
            {
                list.Add(button);
                button.AddInteraction(sparing, time);
            }
        }
    }

    public void UpdateTouchTargets(TouchData touch)
    {
        if (TouchManager.Instance is not { } sensors)
            return;
        var list = touch.touchTargets;
        var time = EventTime(touch.touchData);
        foreach (var sensor in sensors.targets)
        {
            var radius = GroupRadius[sensor.group] * _touchRadiusMultiplier;
            var q = Vector3.DistanceSquared(GetOffsetPosition(sensor), touch.position);
            var index = list.IndexOf(sensor);
            var inside = q <= radius * radius;
            if (index >= 0 && !inside)
            {
                list[index] = list[^1];
                list.RemoveAt(list.Count - 1);
                sensor.RemoveInteraction(time);
            }
            else if (index < 0 && inside)
            {
                list.Add(sensor);
                sensor.AddInteraction(true, time);
            }
        }
    }

    /// <summary>Releases every finger's interactions.</summary>
    public override void Dispose()
    {
        foreach (var entry in _touches)
            Drop(entry.Value, MusicManager.Time);
        _touches.Clear();
    }

    public override void DrawShapes(ShapeDrawer shapes)
    {
        var judgement = Persistent.Settings.Judgement;
        if (judgement.ShowSensorHitbox.Value && TouchManager.Instance is { } sensors)
        {
            foreach (var sensor in sensors.targets)
            {
                var centre = GetOffsetPosition(sensor);
                shapes.DrawCircle(new Vector2(centre.X, centre.Y) + _origin, GroupRadius[sensor.group] * _touchRadiusMultiplier, 0.03f, SensorHitboxColor);
            }
        }
        if (judgement.ShowButtonHitbox.Value && ButtonManager.Instance is { } buttons)
        {
            var inner = NoteUpdater.PlayFieldRadius + _offset - _thickness / 2;
            var outer = inner + _thickness;
            foreach (var button in buttons.targets)
            {
                if (!button.HasInteraction)
                    continue;
                var p = button.Transform.LocalPosition;
                var angle = MathF.Atan2(p.Y, p.X);
                for (var side = -1; side <= 1; side += 2)
                {
                    var a = angle + side * _angleThresholdRadians;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    shapes.DrawLine(dir * MathF.Max(inner, 0) + _origin, dir * outer + _origin, 0.04f, ButtonHitboxColor);
                }
                shapes.DrawCircle(new Vector2(p.X, p.Y) + _origin, 0.25f, 0.04f, ButtonHitboxColor);
            }
        }
        if (judgement.ShowInteractions.Value)
        {
            var now = (float)EngineTime.RealTime;
            foreach (var entry in _touches)
            {
                var t = entry.Value;
                // A fresh finger shows a wider ring that settles within a quarter second.
                var grow = 1f + 0.6f * MathF.Max(0, 1 - (now - t.startTime) / 0.25f);
                shapes.DrawCircle(new Vector2(t.position.X, t.position.Y) + _origin, 0.3f * grow, 0.05f, FingerColor);
            }
        }
    }
}
