using Chordway.Engine;

namespace Scripts.Game.Boot;

/// <summary>
/// Things the player should be told about how this session runs (a fallback data folder, progress kept for this
/// session only, a damaged save file set aside). Each is logged when it happens and shown once, on the menu.
/// </summary>
public static class PlayerNotices
{
    private static readonly List<string> Pending = new();
    private static readonly object Gate = new();

    /// <summary>Logs <paramref name="message"/> as a warning and keeps it for the menu.</summary>
    public static void Warn(string message)
    {
        Log.Warning(message);
        Keep(message);
    }

    /// <summary>Keeps an already logged message for the menu.</summary>
    public static void Keep(string message)
    {
        lock (Gate) Pending.Add(message);
    }

    /// <summary>The notices not shown yet, each handed out once.</summary>
    public static IReadOnlyList<string> TakeAll()
    {
        lock (Gate)
        {
            var all = Pending.ToList();
            Pending.Clear();
            return all;
        }
    }
}
