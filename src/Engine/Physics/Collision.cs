namespace Chordway.Engine;

/// <summary>What a behaviour learns about a solid contact: the other object's collider and its body.</summary>
public sealed record Collision(Collider Collider)
{
    /// <summary>The other collider's body, when it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The scene object of the other collider.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
