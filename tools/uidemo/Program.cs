using System.Globalization;
using Chordway.Engine;
using Chordway.Engine.UI;
using Chordway.Tools.UiDemo;

// A sample menu screen for checking the UI layer by eye: title, filter buttons, a scrolling song list with covers,
// stars, hearts and play buttons, and a progress bar with star marks.
//
//   uidemo [--screenshot out.png] [--at seconds] [--size WIDTHxHEIGHT] [--scroll units] [--headless]

var options = DemoOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: uidemo [--screenshot out.png] [--at seconds] [--size WIDTHxHEIGHT] [--scroll units] [--headless]");
    return 2;
}

World.Reset();
var screen = DemoScreen.Build(DemoData.Load());

if (options.Headless)
{
    // Lays out and steps the screen without a window, then reports where things landed.
    var host = new HeadlessHost();
    if (options.Size is { } size)
    {
        Display.WindowWidth = size.Width;
        Display.WindowHeight = size.Height;
    }
    host.RunFrames(2);
    screen.ApplyScroll(options.Scroll);
    host.RunFrames(1);
    foreach (var line in screen.Describe()) Console.WriteLine(line);
    return 0;
}

var window = new WindowHost();
if (options.Screenshot is { } path) window.ScreenshotAt(path, options.At);
var resized = false;
window.BeforeFrame += () =>
{
    if (resized) return;
    resized = true;
    if (options.Size is { } size) Raylib_cs.Raylib.SetWindowSize(size.Width, size.Height);
    screen.ApplyScroll(options.Scroll);
};
var result = window.Run(new RunLimits());
Console.WriteLine($"Stopped after {result.Frames} frames ({result.StopReason}).");
return 0;

/// <summary>Command line of the demo.</summary>
internal sealed record DemoOptions(string? Screenshot, double At, (int Width, int Height)? Size, float Scroll, bool Headless)
{
    private const double DefaultShotTime = 2.0;

    public static DemoOptions? Parse(string[] args)
    {
        string? shot = null;
        var at = DefaultShotTime;
        (int, int)? size = null;
        var scroll = 0f;
        var headless = false;
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--screenshot" when next is not null: shot = next; i++; break;
                case "--at" when next is not null && double.TryParse(next, CultureInfo.InvariantCulture, out var s): at = s; i++; break;
                case "--scroll" when next is not null && float.TryParse(next, CultureInfo.InvariantCulture, out var y): scroll = y; i++; break;
                case "--size" when next is not null && ParseSize(next) is { } wh: size = wh; i++; break;
                case "--headless": headless = true; break;
                default: return null;
            }
        }
        return new DemoOptions(shot, at, size, scroll, headless);
    }

    private static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0 ? (w, h) : null;
    }
}
