using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Headless;

/// <summary>
/// Records what the game is given each frame, the input snapshot as the host set it and the frame time, as
/// an input script of JSON lines that <see cref="InputScript"/> plays back exactly: a header line
/// (<see cref="RecordingHeader"/>), then for each block of frames the events of its frames (presses, keys,
/// pad buttons, the screen...) followed by one block line with the frame times, the pointer and the stick of
/// every frame as <see cref="FrameTrack"/>s and a <see cref="LineCheck"/>. A recording keeps the pointer to
/// the pixel, the stick to a thousandth and a measured frame time to a tenth of a millisecond, and hands
/// those same values to the game before the frame runs, so the replay sees exactly what the run saw.
/// Capturing a frame allocates nothing; the host takes the finished blocks' text to write out.
/// </summary>
public sealed class InputRecorder
{
    /// <summary>Frame times are kept in these steps a second.</summary>
    public const int TicksPerSecond = 10_000;
    /// <summary>The stick is kept in these steps from the centre to a side.</summary>
    public const int StickSteps = 1000;
    /// <summary>A block is closed at this many frames, whether or not the host asked.</summary>
    public const int MaxBlockFrames = 600;

    static readonly string[] KeyTexts = BuildKeyTexts();
    static readonly string[] PadTexts = ["south", "east", "west", "north", "lb", "rb", "start", "select", "up", "down", "left", "right"];

    readonly float? fixedFrameTime;
    readonly StringBuilder events = new(4096);
    readonly StringBuilder finished = new(16384);
    LineCheck check;

    // What the game was last given (the values before the next frame's changes).
    int screenWidth, screenHeight;
    Rect safeArea;
    bool gamepad, pointerHeld;
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] pads = new bool[(int)PadButton.Count];
    // The track values at the end of the last finished block, and the frames of the open one.
    int ticksBefore, xBefore, yBefore, stickXBefore, stickYBefore;
    readonly int[] ticks = new int[MaxBlockFrames], xs = new int[MaxBlockFrames], ys = new int[MaxBlockFrames];
    readonly int[] stickXs = new int[MaxBlockFrames], stickYs = new int[MaxBlockFrames];
    int blockStart, blockFrames;
    double carried;

    /// <summary>Starts a recording from the snapshot as it stands (the screen the scene was loaded for).</summary>
    public InputRecorder(InputState input, RecordingHeader header)
    {
        fixedFrameTime = header.FrameTime;
        screenWidth = input.ScreenWidth;
        screenHeight = input.ScreenHeight;
        safeArea = input.SafeArea;
        gamepad = input.GamepadConnected;
        pointerHeld = input.HostPointerHeld;
        for (int k = 1; k < keys.Length; k++) keys[k] = input.HostKeyHeld((Key)k);
        for (int b = 0; b < pads.Length; b++) pads[b] = input.HostPadHeld((PadButton)b);
        (xBefore, yBefore) = Pixel(input.PointerPosition);
        (stickXBefore, stickYBefore) = (Step(input.LeftStick.X), Step(input.LeftStick.Y));
        var line = header.ToLine();
        finished.Append(line).Append('\n');
        check.AddLine(line);
    }

    /// <summary>The frames captured so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The frames captured but not yet in a finished block.</summary>
    public int OpenFrames => blockFrames;

    /// <summary>Takes the frame about to run: keeps the pointer and the stick as the recording keeps them
    /// (setting them so in <paramref name="input"/>), notes what changed, and returns the frame time to run
    /// it with (the given one on the recording's steps, carrying what it rounds off to the next frame).</summary>
    public float Capture(InputState input, float frameTime)
    {
        int frame = ++Frames;
        if (blockFrames == 0) blockStart = frame;
        var (x, y) = Pixel(input.PointerPosition);
        input.MovePointer(new Vector2(x, y));
        int sx = Step(input.LeftStick.X), sy = Step(input.LeftStick.Y);
        input.SetStick(new Vector2(sx / (float)StickSteps, sy / (float)StickSteps));

        float dt = frameTime;
        int t = 0;
        if (fixedFrameTime == null)
        {
            double exact = (float.IsFinite(frameTime) && frameTime > 0 ? frameTime : 0) + carried;
            t = (int)Math.Clamp(Math.Round(exact * TicksPerSecond), 0, FrameTrack.Limit);
            dt = t / (float)TicksPerSecond;
            // What the frame runs short or long of the time that passed goes to the next one; a frame time
            // already on the steps (a recording played and recorded again) carries nothing.
            carried = Math.Clamp(exact - dt, -1, 1);
        }
        else dt = fixedFrameTime.Value;

        NoteChanges(input, frame, x, y);
        int i = blockFrames++;
        ticks[i] = t;
        xs[i] = x;
        ys[i] = y;
        stickXs[i] = sx;
        stickYs[i] = sy;
        if (blockFrames == MaxBlockFrames) EndBlock();
        return dt;
    }

    void NoteChanges(InputState input, int frame, int x, int y)
    {
        if (input.ScreenWidth != screenWidth || input.ScreenHeight != screenHeight || input.SafeArea != safeArea)
        {
            screenWidth = input.ScreenWidth;
            screenHeight = input.ScreenHeight;
            Event(frame, "screen").Append('[').Append(screenWidth).Append(',').Append(screenHeight).Append("]}\n");
            safeArea = input.SafeArea;
            if (safeArea != new Rect(0, 0, screenWidth, screenHeight))
            {
                Event(frame, "safeArea").Append('[');
                Number(safeArea.X).Append(',');
                Number(safeArea.Y).Append(',');
                Number(safeArea.Width).Append(',');
                Number(safeArea.Height).Append("]}\n");
            }
        }
        if (input.GamepadConnected != gamepad)
        {
            gamepad = input.GamepadConnected;
            Event(frame, "gamepad").Append(gamepad ? "true}\n" : "false}\n");
        }
        if (input.HostPointerHeld != pointerHeld)
        {
            pointerHeld = input.HostPointerHeld;
            Point(Event(frame, pointerHeld ? "press" : "release"), x, y);
        }
        if (input.HostPointerTapped) Point(Event(frame, "tap"), x, y);
        for (int k = 1; k < keys.Length; k++)
        {
            var key = (Key)k;
            bool down = input.HostKeyHeld(key);
            if (down != keys[k])
            {
                keys[k] = down;
                Event(frame, down ? "keyDown" : "keyUp").Append('"').Append(KeyTexts[k]).Append("\"}\n");
            }
            if (input.HostKeyTapped(key)) Event(frame, "key").Append('"').Append(KeyTexts[k]).Append("\"}\n");
        }
        for (int b = 0; b < pads.Length; b++)
        {
            bool down = input.HostPadHeld((PadButton)b);
            if (down == pads[b]) continue;
            pads[b] = down;
            Event(frame, down ? "padDown" : "padUp").Append('"').Append(PadTexts[b]).Append("\"}\n");
        }
    }

    StringBuilder Event(int frame, string kind) => events.Append("{\"frame\":").Append(frame).Append(",\"").Append(kind).Append("\":");

    static void Point(StringBuilder into, int x, int y) => into.Append('[').Append(x).Append(',').Append(y).Append("]}\n");

    StringBuilder Number(float v) => events.Append(v.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Closes the open block: its events and its block line join the finished text. Nothing happens
    /// while no frame is open.</summary>
    public void EndBlock()
    {
        if (blockFrames == 0) return;
        int start = finished.Length;
        finished.Append(events);
        events.Clear();
        int line = finished.Length;
        finished.Append("{\"frame\":").Append(blockStart).Append(",\"frames\":").Append(blockFrames);
        if (fixedFrameTime == null) Track("dt", ticks, ref ticksBefore);
        Track("pointerX", xs, ref xBefore);
        Track("pointerY", ys, ref yBefore);
        Track("stickX", stickXs, ref stickXBefore);
        Track("stickY", stickYs, ref stickYBefore);
        AddToCheck(start, finished.Length - start);
        finished.Append(LineCheck.Field);
        check.AppendTo(finished);
        finished.Append("\"}\n");
        check.Reset();
        blockFrames = 0;
    }

    /// <summary>Writes a track unless it held still through the block (an absent track means no change).</summary>
    void Track(string name, int[] values, ref int before)
    {
        var span = values.AsSpan(0, blockFrames);
        int last = span[^1];
        bool still = last == before;
        for (int i = 0; i < span.Length && still; i++) still = span[i] == before;
        if (still) return;
        finished.Append(",\"").Append(name).Append("\":\"");
        FrameTrack.Write(finished, span, before);
        finished.Append('"');
        before = last;
    }

    void AddToCheck(int start, int length)
    {
        int at = 0;
        foreach (var chunk in finished.GetChunks())
        {
            var span = chunk.Span;
            int from = Math.Max(start - at, 0), to = Math.Min(start + length - at, span.Length);
            if (from < to) check.Add(span[from..to]);
            at += span.Length;
        }
    }

    /// <summary>The text of the finished blocks (and the header) not yet taken.</summary>
    public StringBuilder Finished => finished;

    /// <summary>Empties <see cref="Finished"/> once the host has written it out.</summary>
    public void TakeFinished() => finished.Clear();

    static (int, int) Pixel(Vector2 p) => ((int)Math.Round(p.X), (int)Math.Round(p.Y));

    static int Step(float v) => (int)Math.Round(Math.Clamp(float.IsFinite(v) ? v : 0, -1, 1) * StickSteps);

    static string[] BuildKeyTexts()
    {
        var names = new string[(int)Key.Count];
        for (int k = 1; k < names.Length; k++)
        {
            var key = (Key)k;
            names[k] = key switch
            {
                >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
                >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
                _ => key.ToString().ToLowerInvariant(),
            };
        }
        return names;
    }
}
