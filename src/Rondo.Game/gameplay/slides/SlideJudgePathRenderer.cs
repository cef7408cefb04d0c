/*
 * Draws from the waypoint lists and clear indices of the slides' judges on each submit, keeping no
 * judgement state of its own. Submit readies the shape drawer and the manager's transform, then
 * hands each regular segment or fan edge to DrawRun. DrawRun needs that drawer to be set and maps
 * its points through ToWorld.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Field.Sensors;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// Debug overlay: for every slide on the field, the waypoints it still waits for, as dots on their sensors'
/// hit centres joined in order (a ring for the second sensor of a pair). Shown only while the slide manager
/// asks for it.
/// </summary>
public sealed class SlideJudgePathRenderer : Renderer
{
    private static readonly Color WaypointColor = new(1f, 0.45f, 0.1f, 0.85f);
    private static readonly Color LinkColor = new(1f, 0.45f, 0.1f, 0.45f);
    private const float WaypointRadius = 0.22f;
    private const float LinkWidth = 0.06f;

    private ShapeDrawer? _shapes;

    protected override void Submit(SpriteBatch batch, Camera camera)
    {
        if (SlideManager.Instance is not { } manager)
            return;
        // The drawer is tied to one batch, so it is kept between submits and rebuilt only when
        // another batch comes in.
        if (_shapes is null || _shapes.Batch != batch)
            _shapes = new ShapeDrawer(batch);
        var toWorld = manager.Transform.LocalToWorld;
        foreach (var slide in manager.ActiveSlides)
        {
            foreach (var segment in slide.Judge.Segments)
            {
                switch (segment)
                {
                    case RegularSegmentJudge regular:
                        // Starts one past the last cleared waypoint: with five waypoints and index
                        // 2, dots 3 and 4 are drawn.
                        DrawRun(regular.Waypoints, regular.LastClearedIndex + 1, toWorld);
                        break;
                    case FanSegmentJudge fan:
                        // Each edge has its own clear index, so one can be shorter than another.
                        for (var edge = 0; edge < FanSegmentJudge.EdgeCount; edge++)
                            DrawRun(fan.GetEdge(edge), fan.GetEdgeClearIndex(edge) + 1, toWorld);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Draws nothing when first reaches the count, as for a fully cleared run.
    /// </summary>
    private void DrawRun(IReadOnlyList<LocationGroup> waypoints, int first, in Matrix4x4 toWorld)
    {
        var shapes = _shapes!;
        var previous = Vector2.Zero;
        for (var i = first; i < waypoints.Count; i++)
        {
            var waypoint = waypoints[i];
            var centre = ToWorld(SensorLayout.GetHitCentre(waypoint.Location0), toWorld);
            // The first dot has no predecessor; without this check a line would run from the zero
            // vector.
            if (i > first)
                shapes.DrawLine(previous, centre, LinkWidth, LinkColor);
            shapes.FillCircle(centre, WaypointRadius, WaypointColor, 20);
            if (waypoint.HasSecond)
                shapes.DrawCircle(ToWorld(SensorLayout.GetHitCentre(waypoint.Location1), toWorld), WaypointRadius,
                    LinkWidth, WaypointColor, 20);
            previous = centre;
        }
    }

    private static Vector2 ToWorld(Vector2 point, in Matrix4x4 toWorld)
    {
        var world = Vector3.Transform(new Vector3(point, 0f), toWorld);
        return new Vector2(world.X, world.Y);
    }
}
