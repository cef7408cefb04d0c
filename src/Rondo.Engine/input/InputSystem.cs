using System.Numerics;
using System.Text;
using Rondo.Engine.Timing;

namespace Rondo.Engine.Input;

/// <summary>
/// This frame's input, built once per frame from the raw events before any <c>Update</c>: the touches with
/// their phases, the keys pressed and released, typed text and the pointer events for the UI.
/// A finger that lands and lifts within one frame is reported as began in that frame and ended in the next,
/// so no tap is lost; its pointer events (down and up) are both in the first frame.
/// </summary>
public static class InputSystem
{
    private const int KeyCount = 512;

    private static readonly List<Touch> Touches = new();
    private static readonly List<TouchSlot> Slots = new();
    private static readonly List<KeyEvent> KeyEvents = new();
    private static readonly List<PointerEvent> PointerEvents = new();
    private static readonly List<InputEvent> Scratch = new();
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly int[] DownFrame = new int[KeyCount];
    private static readonly int[] UpFrame = new int[KeyCount];
    private static readonly StringBuilder TextBuilder = new();
    private static string s_text = "";
    private static int s_frame;

    /// <summary>The touches of this frame, in the order they began.</summary>
    public static IReadOnlyList<Touch> CurrentTouches => Touches;

    public static int TouchCount => Touches.Count;

    public static Touch GetTouch(int index) => Touches[index];

    /// <summary>Keys that went down or up this frame, in order, with auto-repeats.</summary>
    public static IReadOnlyList<KeyEvent> CurrentKeyEvents => KeyEvents;

    /// <summary>Pointer events of this frame for the UI, in order.</summary>
    public static IReadOnlyList<PointerEvent> CurrentPointerEvents => PointerEvents;

    /// <summary>Text typed this frame (empty when none).</summary>
    public static string Text => s_text;

    /// <summary>The last known pointer position (mouse or finger).</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>True when the last pointer input came from a mouse.</summary>
    public static bool UsingMouse { get; private set; }

    public static bool GetKey(Key key) => (uint)key < KeyCount && Held[(int)key];

    public static bool GetKeyDown(Key key) => (uint)key < KeyCount && DownFrame[(int)key] == s_frame && s_frame != 0;

    public static bool GetKeyUp(Key key) => (uint)key < KeyCount && UpFrame[(int)key] == s_frame && s_frame != 0;

    /// <summary>The time the key last went down this frame, or null.</summary>
    public static double? GetKeyDownTime(Key key)
    {
        for (var i = KeyEvents.Count - 1; i >= 0; i--)
            if (KeyEvents[i] is { Pressed: true, Repeat: false } e && e.Key == key) return e.Timestamp;
        return null;
    }

    /// <summary>The time the key last went up this frame, or null.</summary>
    public static double? GetKeyUpTime(Key key)
    {
        for (var i = KeyEvents.Count - 1; i >= 0; i--)
            if (KeyEvents[i] is { Pressed: false } e && e.Key == key) return e.Timestamp;
        return null;
    }

    internal static void Reset()
    {
        Touches.Clear();
        Slots.Clear();
        KeyEvents.Clear();
        PointerEvents.Clear();
        Scratch.Clear();
        Array.Clear(Held);
        Array.Clear(DownFrame);
        Array.Clear(UpFrame);
        TextBuilder.Clear();
        s_text = "";
        s_frame = 0;
        PointerPosition = default;
        UsingMouse = false;
    }

    /// <summary>Builds this frame's input from the source's pending events.</summary>
    internal static void BeginFrame(IInputSource? source)
    {
        s_frame = Time.FrameCount;
        KeyEvents.Clear();
        PointerEvents.Clear();
        TextBuilder.Clear();

        AgeTouches();
        Scratch.Clear();
        source?.Drain(Scratch);
        foreach (var e in Scratch) Apply(e);
        Scratch.Clear();

        if (s_text.Length != 0 || TextBuilder.Length != 0) s_text = TextBuilder.ToString();
        Touches.Clear();
        foreach (var slot in Slots) Touches.Add(slot.Touch);
    }

    private static void AgeTouches()
    {
        var write = 0;
        for (var i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            var t = slot.Touch;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled) continue;
            if (slot.PendingEnd is { } end)
            {
                slot.Touch = t with { Phase = end, DeltaPosition = Vector2.Zero };
                slot.PendingEnd = null;
            }
            else
            {
                slot.Touch = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            }
            Slots[write++] = slot;
        }
        Slots.RemoveRange(write, Slots.Count - write);
    }

    private static void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.FingerDown: FingerDown(e); break;
            case InputEventKind.FingerMove: FingerMove(e); break;
            case InputEventKind.FingerUp: FingerEnd(e, TouchPhase.Ended); break;
            case InputEventKind.FingerCancel: FingerEnd(e, TouchPhase.Cancelled); break;
            case InputEventKind.KeyDown: KeyChange(e.Key, true, e.Repeat, e.Timestamp); break;
            case InputEventKind.KeyUp: KeyChange(e.Key, false, false, e.Timestamp); break;
            case InputEventKind.Text: TextBuilder.Append(e.Text); break;
            case InputEventKind.Hover:
                PointerPosition = e.Position;
                UsingMouse = true;
                PointerEvents.Add(new PointerEvent(PointerEventKind.Hover, -1, e.Position, Vector2.Zero, e.Timestamp));
                break;
            case InputEventKind.Scroll:
                PointerEvents.Add(new PointerEvent(PointerEventKind.Scroll, -1, e.Position, e.Scroll, e.Timestamp));
                break;
            case InputEventKind.CancelAll: CancelAll(e.Timestamp); break;
        }
    }

    private static void FingerDown(in InputEvent e)
    {
        if (Find(e.SourceId) >= 0) return;
        var id = LowestFreeFingerId();
        Slots.Add(new TouchSlot
        {
            SourceId = e.SourceId,
            Touch = new Touch(id, TouchPhase.Began, e.Position, Vector2.Zero, e.Position, e.Timestamp, e.Timestamp, e.IsMouse),
        });
        PointerPosition = e.Position;
        UsingMouse = e.IsMouse;
        PointerEvents.Add(new PointerEvent(PointerEventKind.Down, id, e.Position, Vector2.Zero, e.Timestamp));
    }

    private static void FingerMove(in InputEvent e)
    {
        var i = Find(e.SourceId);
        if (i < 0) return;
        var slot = Slots[i];
        var t = slot.Touch;
        if (t.Position == e.Position) return;
        var phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        slot.Touch = t with { Phase = phase, Position = e.Position, DeltaPosition = t.DeltaPosition + (e.Position - t.Position), Timestamp = e.Timestamp };
        Slots[i] = slot;
        PointerPosition = e.Position;
        PointerEvents.Add(new PointerEvent(PointerEventKind.Move, t.FingerId, e.Position, Vector2.Zero, e.Timestamp));
    }

    private static void FingerEnd(in InputEvent e, TouchPhase phase)
    {
        var i = Find(e.SourceId);
        if (i < 0) return;
        var slot = Slots[i];
        var t = slot.Touch;
        var position = e.Kind == InputEventKind.FingerCancel ? t.Position : e.Position;
        if (t.Phase == TouchPhase.Began)
        {
            // Keep the touch visible as began for this frame; it ends in the next.
            slot.Touch = t with { Position = position, DeltaPosition = t.DeltaPosition + (position - t.Position), Timestamp = e.Timestamp };
            slot.PendingEnd = phase;
        }
        else
        {
            slot.Touch = t with { Phase = phase, Position = position, DeltaPosition = t.DeltaPosition + (position - t.Position), Timestamp = e.Timestamp };
        }
        slot.SourceId = long.MinValue; // the source may reuse its id at once
        Slots[i] = slot;
        PointerEvents.Add(new PointerEvent(phase == TouchPhase.Ended ? PointerEventKind.Up : PointerEventKind.Cancel, t.FingerId, position, Vector2.Zero, e.Timestamp));
    }

    private static void KeyChange(Key key, bool down, bool repeat, double timestamp)
    {
        var k = (int)key;
        if ((uint)k >= KeyCount) return;
        if (down)
        {
            if (Held[k] && !repeat) return;
            if (!repeat) DownFrame[k] = s_frame;
            Held[k] = true;
        }
        else
        {
            if (!Held[k]) return;
            Held[k] = false;
            UpFrame[k] = s_frame;
        }
        KeyEvents.Add(new KeyEvent(key, down, repeat, timestamp));
    }

    private static void CancelAll(double timestamp)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            if (slot.SourceId == long.MinValue) continue;
            FingerEnd(new InputEvent(InputEventKind.FingerCancel, timestamp, slot.SourceId), TouchPhase.Cancelled);
        }
        for (var k = 0; k < KeyCount; k++)
            if (Held[k]) KeyChange((Key)k, false, false, timestamp);
    }

    private static int Find(long sourceId)
    {
        if (sourceId == long.MinValue) return -1;
        for (var i = 0; i < Slots.Count; i++)
            if (Slots[i].SourceId == sourceId) return i;
        return -1;
    }

    private static int LowestFreeFingerId()
    {
        for (var id = 0; ; id++)
        {
            var used = false;
            foreach (var slot in Slots)
                if (slot.Touch.FingerId == id) { used = true; break; }
            if (!used) return id;
        }
    }

    private struct TouchSlot
    {
        public long SourceId;
        public Touch Touch;
        public TouchPhase? PendingEnd;
    }
}
