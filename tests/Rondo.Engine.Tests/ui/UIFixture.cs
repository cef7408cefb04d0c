using System.Numerics;
using Rondo.Engine.Input;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

/// <summary>A headless engine with a 1280×720 drawable and helpers that point, drag and type at interface elements.</summary>
public abstract class UIFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected const int Width = 1280, Height = 720;
    protected readonly HeadlessHost Host = new(screenWidth: Width, screenHeight: Height);

    protected ScriptedInput Input => Host.Input;

    public virtual void Dispose() => Host.Dispose();

    /// <summary>A fresh canvas filling the drawable.</summary>
    protected static Canvas NewCanvas(int order = 0) => Widgets.Canvas("Canvas" + order, order);

    /// <summary>Runs one frame so layouts settle and queued input is delivered.</summary>
    protected void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>The drawable pixel at the centre of an element, or at a fraction of its rectangle.</summary>
    protected static Vector2 PixelOf(RectTransform rect, float fx = 0.5f, float fy = 0.5f)
    {
        var (min, max) = rect.Rect;
        var local = min + (max - min) * new Vector2(fx, fy);
        return Vector2.Transform(local, rect.LocalToPixels);
    }

    protected void Tap(Vector2 pixel, long finger = 1)
    {
        Input.Down(finger, pixel).Up(finger, pixel);
        Step();
    }

    protected void Tap(RectTransform rect) => Tap(PixelOf(rect));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, releases.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 6, long finger = 1, bool release = true)
    {
        Input.Down(finger, from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Input.Move(finger, Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        if (!release) return;
        Input.Up(finger, to);
        Step();
    }

    protected void Press(Key key)
    {
        Input.KeyDown(key).KeyUp(key);
        Step();
    }

    protected void Chord(Key modifier, Key key)
    {
        Input.KeyDown(modifier).KeyDown(key).KeyUp(key).KeyUp(modifier);
        Step();
    }
}
