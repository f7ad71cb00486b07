using Chordway.Engine;

namespace Vornik.Scripts.Systems.PoolingSystem;

/// <summary>
/// One template's pool: the stack of its idle copies and the holder object they hang under. The record itself never
/// changes after construction; the stack it refers to does.
/// </summary>
public readonly record struct Pool
{
    /// <summary>Creates the holder object named <paramref name="originalObjectName"/> under <paramref name="poolsParent"/> and an empty stack.</summary>
    public Pool(Transform? poolsParent, string originalObjectName)
    {
        var holder = new GameObject(originalObjectName);
        holder.Transform.SetParent(poolsParent, worldPositionStays: true);
        PoolParent = holder.Transform;
        Objects = new Stack<Component>();
    }

    /// <summary>Idle copies of the template, last returned on top.</summary>
    public Stack<Component> Objects { get; }

    /// <summary>The holder object's node.</summary>
    public Transform PoolParent { get; }
}
