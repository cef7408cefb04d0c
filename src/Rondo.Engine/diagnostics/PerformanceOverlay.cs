/*
 * Keeps a ring of recent frame durations and draws it as a bar graph with a text label below.
 * AddFrame stores each duration and advances the ring; Draw reads the ring oldest first and takes
 * the label's numbers from FramesPerSecond and WorstFrame. Draw does not test Visible, so that
 * decision rests with its caller. It begins and ends the batch itself, so the batch must not be
 * begun on entry.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;
using Rondo.Engine.Text;

namespace Rondo.Engine.Diagnostics;

/// <summary>
/// Frame rate and a graph of the last frame times in the screen's top-left corner. Lines mark 60 and 30
/// frames per second. Shown or hidden with <see cref="Visible"/> (or <see cref="Toggle"/>).
/// </summary>
public sealed class PerformanceOverlay
{
    public const int History = 120;
    private readonly float[] _frames = new float[History];
    private int _next;
    private int _count;
    private readonly char[] _label = new char[48];
    private int _labelLength;
    private TextLayout? _text;
    private ShapeDrawer? _shapes;
    /// <summary>
    /// Seconds added since the label was last formatted; the huge start value makes the first Draw
    /// build the text.
    /// </summary>
    private float _sinceLabel = float.MaxValue;

    public bool Visible { get; set; }
    public void Toggle() => Visible = !Visible;

    /// <summary>Mean frame rate over the history.</summary>
    public float FramesPerSecond
    {
        get
        {
            if (_count == 0) return 0;
            var sum = 0f;
            for (var i = 0; i < _count; i++) sum += _frames[i];
            // Frames divided by total time, not a mean of rates: 0.01, 0.01 and 0.04 s give 3 /
            // 0.06 = 50. The test avoids dividing by zero when the stored times are all zero.
            return sum > 0 ? _count / sum : 0;
        }
    }

    /// <summary>The longest frame in the history, in seconds.</summary>
    public float WorstFrame
    {
        get
        {
            var worst = 0f;
            for (var i = 0; i < _count; i++) worst = MathF.Max(worst, _frames[i]);
            return worst;
        }
    }

    public void AddFrame(float seconds)
    {
        _frames[_next] = seconds;
        // Once the ring is full, this slot holds the oldest frame, which the next call overwrites.
        _next = (_next + 1) % History;
        _count = Math.Min(_count + 1, History);
        _sinceLabel += seconds;
    }

    internal void Draw(SpriteBatch batch, GraphicsDevice? device, int screenWidth, int screenHeight)
    {
        const float scale = 2f; // graph pixels per millisecond
        const float barWidth = 2f;
        // The projection has y = 0 at the bottom of the screen, so the top margin is subtracted
        // from the height.
        var top = screenHeight - 8f;
        var left = 8f;
        var graphHeight = 40f * scale;
        var width = History * barWidth;

        batch.Begin(Matrix4x4.CreateOrthographicOffCenter(0, screenWidth, 0, screenHeight, -1, 1), device);
        var shapes = _shapes ??= new ShapeDrawer(batch);
        shapes.FillRect(new Vector2(left - 4, top - graphHeight - 34), new Vector2(left + width + 4, top + 4), new Color(0, 0, 0, 0.6f));
        var bottom = top - graphHeight;
        for (var i = 0; i < _count; i++)
        {
            // Bar 0 is the oldest frame. Adding History keeps the dividend from going negative:
            // with _next = 5 and a full ring, i = 0 reads slot 5 and i = 119 reads slot 4.
            var f = _frames[(_next - _count + i + History) % History] * 1000f;
            var h = MathF.Min(f * scale, graphHeight);
            // The limits lie just above 16.7 and 33.3 ms, so slight jitter at 60 or 30 fps does
            // not change the colour.
            var c = f <= 17.5f ? new Color(0.3f, 0.9f, 0.4f) : f <= 34f ? new Color(1f, 0.8f, 0.2f) : new Color(1f, 0.3f, 0.3f);
            shapes.FillRect(new Vector2(left + i * barWidth, bottom), new Vector2(left + (i + 1) * barWidth - 0.5f, bottom + h), c);
        }
        shapes.DrawLine(new Vector2(left, bottom + 16.7f * scale), new Vector2(left + width, bottom + 16.7f * scale), 1, new Color(1, 1, 1, 0.5f));
        shapes.DrawLine(new Vector2(left, bottom + 33.3f * scale), new Vector2(left + width, bottom + 33.3f * scale), 1, new Color(1, 1, 1, 0.3f));

        // The label changes four times a second; formatting goes into a reused buffer.
        var text = _text ??= new TextLayout(Font.Default) { FontSize = 18, RichText = false };
        if (_sinceLabel >= 0.25f)
        {
            _sinceLabel = 0;
            var fps = FramesPerSecond;
            var span = _label.AsSpan();
            // The pieces are laid end to end: for "60" and "16.7", a goes from 2 to 14, b is 4 and
            // the length is 21.
            fps.TryFormat(span, out var a, "0", CultureInfo.InvariantCulture);
            " fps  worst ".AsSpan().CopyTo(span[a..]);
            a += 12;
            (WorstFrame * 1000f).TryFormat(span[a..], out var b, "0.0", CultureInfo.InvariantCulture);
            " ms".AsSpan().CopyTo(span[(a + b)..]);
            _labelLength = a + b + 3;
            text.Build(_label.AsSpan(0, _labelLength));
        }
        text.Draw(batch, Matrix4x4.CreateTranslation(left, bottom - 6, 0), Color.White);
        batch.End();
    }
}
