namespace Scripts.Game.Helpers;

/// <summary>
/// Whether the developer keys (P menu state, R restart, H home, S collect burst) act. They follow the same rule as
/// the debug console: on in a Debug build, with <c>--debug</c> or the debug environment switch; off in a player's
/// Release build, where P is left to the game's own use. Set once at launch.
/// </summary>
public static class DeveloperKeys
{
    public static bool Enabled { get; set; }
}
