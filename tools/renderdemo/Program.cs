using System.Diagnostics;
using System.Globalization;
using Chordway.Engine;

namespace Chordway.RenderDemo;

/// <summary>
/// Test scene for the drawing layer: a glowing road that rebuilds as it scrolls, a rolling ball with sparks and a
/// trail, collectible balls in three colours, fences, a trampoline, fireworks, a starfield and backdrop planes.
/// Options: --screenshot FILE --at SECONDS (save the window after that many seconds and quit), --seconds N (run
/// time without a screenshot), --uncapped (no frame pacing, for timing), --no-glow, --pulse (hold the road and star pulse at
/// its peak), --fade (the player ball at 40 % opacity), --close (camera near the ball), --hide NAME (deactivate an object, to
/// measure what it costs).
/// </summary>
public static class Program
{
    private const double DefaultRunSeconds = 10.0;

    public static int Main(string[] args)
    {
        string? shot = null;
        var hidden = new List<string>();
        var at = 2.0;
        var seconds = DefaultRunSeconds;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot": shot = args[++i]; break;
                case "--at": at = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--uncapped": Application.TargetFrameRate = 0; break;
                case "--no-glow": RenderSettings.BloomEnabled = false; break;
                case "--pulse": DemoDirector.HoldPulse = true; break;
                case "--fade": DemoDirector.BallOpacity = 0.4f; break;
                case "--close": DemoScene.CloseCamera = true; break;
                case "--hide": hidden.Add(args[++i]); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        var host = new WindowHost();
        if (shot is not null) host.ScreenshotAt(shot, at);
        DemoScene.Build();
        foreach (var name in hidden) GameObject.Find(name)?.SetActive(false);

        var frameClock = new Stopwatch();
        var frameTimes = new List<double>();
        host.AfterFrame += () =>
        {
            if (frameClock.IsRunning) frameTimes.Add(frameClock.Elapsed.TotalMilliseconds);
            frameClock.Restart();
        };
        var result = host.Run(new RunLimits { GameSeconds = shot is null ? seconds : at + 5.0 });

        // The first frames include shader compilation and uploads.
        var steady = frameTimes.Skip(Math.Min(10, frameTimes.Count / 4)).OrderBy(t => t).ToList();
        if (steady.Count > 0)
        {
            var mean = steady.Average();
            var p95 = steady[(int)(steady.Count * 0.95)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames {result.Frames}, frame time mean {mean:0.00} ms, median {steady[steady.Count / 2]:0.00} ms, p95 {p95:0.00} ms, renderers {SceneRenderer.LastDrawCount}, target {Display.RenderWidth}x{Display.RenderHeight}, window {Display.WindowWidth}x{Display.WindowHeight}"));
        }
        return 0;
    }
}
