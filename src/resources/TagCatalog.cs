/// <summary>Object tags: the engine's defaults and the game's own. Each constant equals its name.</summary>
public static class TagCatalog
{
    public const string Untagged = "Untagged";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string EditorOnly = "EditorOnly";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string GameController = "GameController";
    public const string CollectibleBall = "CollectibleBall";
    public const string CollectibleFence = "CollectibleFence";
    public const string Trampoline = "Trampoline";
    public const string UICamera = "UICamera";
}
