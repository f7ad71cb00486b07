using System.Diagnostics;

namespace Chordway.Engine;

/// <summary>Process-level services: data directory, quitting, pause and focus, opening addresses.</summary>
public static class Application
{
    /// <summary>The game's name: window title and data directory name.</summary>
    public const string ProductName = "Chordway";

    /// <summary>Directory for stored progress, caches and logs. Set by the host at start.</summary>
    public static string PersistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>Directory that holds the game's assets (the folder with "Resources").</summary>
    public static string AssetsPath { get; set; } = FindAssets();

    public static bool IsQuitRequested { get; private set; }
    public static bool IsFocused { get; private set; } = true;
    public static bool IsPaused { get; private set; }
    public static bool IsHeadless { get; set; }

    /// <summary>Target frames per second the window host paces to.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Raised when a quit is requested (before the host stops).</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Reports a focus change to every behaviour (hosts call it from window events).</summary>
    public static void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        World.Current.Lifecycle.Broadcast(b => b.CallOnApplicationFocus(focused));
    }

    /// <summary>Reports a pause (minimise) or resume to every behaviour.</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        World.Current.Lifecycle.Broadcast(b => b.CallOnApplicationPause(paused));
    }

    /// <summary>Opens an address with the desktop's opener, without a shell. Returns false when it could not start.</summary>
    public static bool OpenUrl(string url)
    {
        try
        {
            var info = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            info.ArgumentList.Add(url);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open address: {e.Message}");
            return false;
        }
    }

    public static string DefaultDataPath()
    {
        var fromEnv = Environment.GetEnvironmentVariable("CHORDWAY_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return UserDataPath();
    }

    /// <summary>The user's own data folder for the game (for example ~/.local/share/Chordway on Linux).</summary>
    public static string UserDataPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, ProductName);
    }

    /// <summary>Finds the assets folder: beside the program (copied at build), else up the directory tree.</summary>
    public static string FindAssets()
    {
        var fromEnv = Environment.GetEnvironmentVariable("CHORDWAY_ASSETS");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    internal static void Reset()
    {
        IsQuitRequested = false;
        IsFocused = true;
        IsPaused = false;
        Quitting = null;
    }
}
