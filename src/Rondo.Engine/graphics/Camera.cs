using System.Numerics;
using Rondo.Engine.Display;

namespace Rondo.Engine.Graphics;

/// <summary>
/// An orthographic view: <see cref="OrthographicSize"/> is half the visible height in world units, the
/// width follows the target's aspect. The camera looks along −z from its transform. Screen points are in
/// pixels of the window's drawable with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    internal long Sequence;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color ClearColor { get; set; } = Color.Black;
    /// <summary>Whether the target is cleared before this camera draws (off for overlay cameras).</summary>
    public bool Clear { get; set; } = true;
    /// <summary>Cameras draw in ascending depth.</summary>
    public int Depth { get; set; }
    /// <summary>Bit i set: renderers on layer i are drawn.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Marks the camera that <see cref="Main"/> returns.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Raised just before this camera draws (set per-camera shader values here).</summary>
    public event Action<Camera>? BeginRender;

    /// <summary>Raised before any camera draws, after its own <see cref="BeginRender"/>.</summary>
    public static event Action<Camera>? BeginCameraRendering;

    /// <summary>The first enabled camera marked main (else the first enabled camera) of the current world.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.For(World.Current).Cameras;
            Camera? any = null;
            foreach (var c in cameras)
            {
                if (c.IsMain) return c;
                any ??= c;
            }
            return any;
        }
    }

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, Screen.Width);
    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, Screen.Height);
    public float Aspect => (float)PixelWidth / Math.Max(1, PixelHeight);

    public Matrix4x4 ViewMatrix => Transform.WorldToLocal;

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var h = MathF.Max(OrthographicSize, 1e-4f); // a zero-sized view would make the matrix singular
            var w = h * Aspect;
            return Matrix4x4.CreateOrthographicOffCenter(-w, w, -h, h, -1000f, 1000f);
        }
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>The world point under a screen pixel, on the plane z = 0 of the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var nx = screen.X / Math.Max(1, PixelWidth) * 2f - 1f;
        var ny = screen.Y / Math.Max(1, PixelHeight) * 2f - 1f;
        var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0f);
        var world = Vector3.Transform(local, Transform.LocalToWorld);
        return world with { Z = 0f };
    }

    /// <summary>The screen pixel (origin bottom-left) of a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        return new Vector2((clip.X / clip.W + 1f) / 2f * PixelWidth, (clip.Y / clip.W + 1f) / 2f * PixelHeight);
    }

    /// <summary>The world-space rectangle the camera sees (at its own depth).</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var a = ScreenToWorldPoint(Vector2.Zero);
        var b = ScreenToWorldPoint(new Vector2(PixelWidth, PixelHeight));
        return (Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    internal void RaiseBeginRender()
    {
        BeginRender?.Invoke(this);
        BeginCameraRendering?.Invoke(this);
    }

    protected override void OnEnable() => RenderRegistry.For(GameObject.World).Add(this);

    protected override void OnDisable() => RenderRegistry.For(GameObject.World).Remove(this);
}
