namespace Scripts.Game.Boot;

/// <summary>
/// A tool that rides along with the game without the game knowing it (the debug console): the entry point hands it
/// in through <see cref="GameOptions.Extensions"/> and the start-up calls it around the first scene.
/// </summary>
public interface IBootExtension
{
    /// <summary>After the framework is up, before the first scene loads.</summary>
    void BeforeFirstScene(GameOptions options);

    /// <summary>Right after the first scene was asked to load.</summary>
    void AfterFirstScene(GameOptions options);
}
