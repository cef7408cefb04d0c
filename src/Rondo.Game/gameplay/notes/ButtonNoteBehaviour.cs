using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>
/// What a tap and a hold share: the parts that travel down a button's lane (body, EX overlay, guide, glare, each
/// connector), their placement at the start of the lane, the intro in which the note grows there, and warming.
/// </summary>
public abstract class ButtonNoteBehaviour : NoteBehaviour
{
    public SpriteRenderer noteRenderer = null!;
    public SpriteRenderer exRenderer = null!;
    public SpriteRenderer guideRenderer = null!;
    public SpriteRenderer glareRenderer = null!;
    public EachConnector? eachConnector;
    public Transform noteHolder = null!;
    public NoteAppearance appearance = null!;

    /// <summary>Sets every per-renderer value once, so that the property blocks are grown before the first spawn.</summary>
    public override void Warm()
    {
        eachConnector?.SetProperties(1, false);
        WarmAppearance(appearance);
    }

    /// <summary>Puts the note at the start of its lane: under the scheduler, turned along the lane, its guide at the tap distance.</summary>
    protected void PlaceOnLane(int location)
    {
        Transform.SetParent(NoteUpdater.Instance!.Transform);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = ButtonManager.GetRotation(location);
        var td = Persistent.Settings.Gameplay.TapDistance.Value;
        noteHolder.LocalPosition = new Vector3(0, ButtonManager.GetPosition(0, false, td), 0);
        guideRenderer.Transform.LocalScale = new Vector3(td, td, 1);
    }

    /// <summary>
    /// The intro: the note grows in place at the start of its lane (<paramref name="scaled"/> by the intro's
    /// progress), its guide at the tap distance. Returns the progress, 0 to 1.
    /// </summary>
    protected float GrowOnLane(double t, double introDuration, Transform scaled)
    {
        var p = (float)Math.Clamp(t / introDuration, 0, 1);
        var td = Persistent.Settings.Gameplay.TapDistance.Value;
        var scale = p * NoteScale;
        scaled.LocalScale = new Vector3(scale, scale, 1);
        guideRenderer.Transform.LocalScale = new Vector3(td, td, 1);
        noteHolder.LocalPosition = new Vector3(0, ButtonManager.GetPosition(0, false, td), 0);
        return p;
    }
}
