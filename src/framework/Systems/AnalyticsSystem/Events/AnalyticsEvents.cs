/*
 * Carries gameplay facts over the bus; FacebookManager turns the level-up, unlock and upgrade
 * messages into analytics events.
 */
namespace Vornik.Scripts.Systems.AnalyticsSystem.Events;

public struct LevelStartEvent
{
    public int Level { get; set; }
}

public struct LevelCompleteEvent
{
    public bool Success { get; set; }
    public int Level { get; set; }
}

public struct LevelUpEvent
{
    public int Level { get; set; }
}

public struct ItemUnlockEvent
{
    public string ItemName { get; set; }
    public string ItemType { get; set; }
}

public struct ItemUpgradeEvent
{
    public string ItemName { get; set; }
    public string ItemType { get; set; }
    /// <summary>
    /// Text, forwarded unchanged under the same parameter that holds an integer for LevelUpEvent.
    /// </summary>
    public string Level { get; set; }
}

public struct EndlessGameStartEvent;

public struct EndlessGameEndEvent
{
    public int Score { get; set; }
}
