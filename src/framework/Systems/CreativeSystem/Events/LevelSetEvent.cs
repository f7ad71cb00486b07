/*
 * Carries a level number by value; a default instance holds level 0.
 */
namespace Vornik.Scripts.Systems.CreativeSystem.Events;

public struct LevelSetEvent
{
    public int Level { get; set; }
}
