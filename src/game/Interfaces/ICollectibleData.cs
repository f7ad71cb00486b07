namespace Scripts.Interfaces;

/// <summary>One collectible placement along the road: where it stands and how it is shown and removed.</summary>
public interface ICollectibleData
{
    /// <summary>Where along the road the item stands, as a fraction 0…1 of the song and of the road spline.</summary>
    float Position01 { get; }

    /// <summary>Makes the item appear on the road.</summary>
    void Spawn();

    /// <summary>Removes the item from the road.</summary>
    void Despawn();
}
