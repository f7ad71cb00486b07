using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>
/// Clicks, drags and scrolls UI elements on the headless host by scripting the pointer through its
/// <see cref="InputScript"/>, exactly as a player's mouse or finger would arrive. Positions are window pixels,
/// origin top-left.
/// </summary>
public sealed class UITestDriver
{
    public UITestDriver(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    private InputScript Script => Host.Script;

    /// <summary>
    /// The centre, in window pixels, of the part of <paramref name="target"/> that is visible (inside the window and
    /// its masks), after laying out its canvas.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object is inactive, not under an enabled canvas, or fully clipped.</exception>
    public static Vector2 CenterOf(GameObject target)
    {
        if (!target.ActiveInHierarchy) throw new InvalidOperationException($"\"{target.Name}\" is not active.");
        var canvas = UILayout.FindCanvas(target) ?? throw new InvalidOperationException($"\"{target.Name}\" is not under an enabled canvas.");
        canvas.UpdateLayout();
        var visible = UILayout.GetVisibleWindowRect(target);
        if (visible.IsEmpty) throw new InvalidOperationException($"\"{target.Name}\" is not visible (outside the window or masked).");
        return visible.Center;
    }

    /// <summary>Presses on the centre of <paramref name="target"/> for one frame and releases it the next.</summary>
    public void ClickOn(GameObject target) => ClickAt(CenterOf(target));

    /// <summary>Presses at a window point for one frame and releases it the next.</summary>
    public void ClickAt(Vector2 point)
    {
        Script.TouchDown(point);
        Host.RunFrames(1);
        Script.TouchUp();
        Host.RunFrames(1);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames, and releases when asked.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Script.TouchDown(from);
        Host.RunFrames(1);
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            Script.TouchDown(Vector2.Lerp(from, to, i / (float)steps));
            Host.RunFrames(1);
        }
        if (!release) return;
        Script.TouchUp();
        Host.RunFrames(1);
    }

    /// <summary>Drags from the centre of <paramref name="target"/> by <paramref name="delta"/> pixels.</summary>
    public void DragOn(GameObject target, Vector2 delta, int steps = 10, bool release = true)
    {
        var from = CenterOf(target);
        Drag(from, from + delta, steps, release);
    }

    /// <summary>Turns the wheel by <paramref name="steps"/> (positive: away from the user) with the pointer at a point, for one frame.</summary>
    public void Wheel(Vector2 point, float steps)
    {
        Script.Live.PointerPosition = point;
        Script.Live.Wheel = steps;
        Host.RunFrames(1);
    }

    /// <summary>
    /// Schedules a click on <paramref name="target"/> for a running host: pressed in the next frame, released in the
    /// one after. For bots and scripted headless runs that do not step frames themselves.
    /// </summary>
    public static void ScheduleClick(InputScript script, GameObject target)
    {
        var point = CenterOf(target);
        var next = Time.FrameCount + 1;
        var press = script.At(next);
        press.PointerPosition = point;
        press.PointerDown = true;
        press.TouchPoints[0] = point;
        var release = script.At(next + 1);
        release.PointerPosition = point;
        release.PointerDown = false;
    }
}
